// Log brightness for eye adaptation, weighted towards the middle of the picture.
#include "common.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
void main() {
    float l = luma(texture(u_source, v_uv).rgb);
    vec2 c = v_uv - 0.5;
    float w = 1.0 - dot(c, c) * 2.0;
    o_color = vec4(log2(max(l, 1e-4)) * w, w, 0.0, 1.0);
}
