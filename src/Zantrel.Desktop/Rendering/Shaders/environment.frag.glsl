// Bakes the backdrop into five bands of roughness 0, 0.25, 0.5, 0.75 and 1, each a full turn of directions.
#include "common.glsl"
in vec2 v_uv;
out vec4 o_color;
void main() {
    float band = floor(v_uv.y * 5.0);
    float y = clamp((fract(v_uv.y * 5.0) - 1.0 / 128.0) / (1.0 - 2.0 / 128.0), 0.0, 1.0);
    float phi = (v_uv.x - 0.5) * 2.0 * PI, theta = y * PI;
    vec3 d = vec3(sin(theta) * cos(phi), cos(theta), sin(theta) * sin(phi));
    o_color = vec4(backdrop(d, band * 0.25, 1.0), 1.0);
}
