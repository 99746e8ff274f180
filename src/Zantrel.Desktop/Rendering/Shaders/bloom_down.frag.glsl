// Halves the image with a 13-tap filter; the first step also keeps only what is brighter than the threshold.
#include "common.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform vec2 u_texel;      // of the source
uniform float u_threshold; // negative: no threshold
vec3 tap(vec2 o) { return texture(u_source, v_uv + o * u_texel).rgb; }
void main() {
    vec3 a = tap(vec2(-2, -2)), b = tap(vec2(0, -2)), c = tap(vec2(2, -2));
    vec3 d = tap(vec2(-1, -1)), e = tap(vec2(1, -1));
    vec3 f = tap(vec2(-2, 0)), g = tap(vec2(0, 0)), h = tap(vec2(2, 0));
    vec3 i = tap(vec2(-1, 1)), j = tap(vec2(1, 1));
    vec3 k = tap(vec2(-2, 2)), l = tap(vec2(0, 2)), m = tap(vec2(2, 2));
    vec3 col = (d + e + i + j) * 0.125 + (a + c + k + m) * 0.03125 + (b + f + h + l) * 0.0625 + g * 0.125;
    if (u_threshold >= 0.0) {
        float br = max(col.r, max(col.g, col.b));
        float soft = clamp(br - u_threshold * 0.5, 0.0, u_threshold);
        soft = soft * soft / (4.0 * u_threshold + 1e-4);
        col *= max(soft, br - u_threshold) / max(br, 1e-4);
        col = min(col, vec3(64.0));
    }
    o_color = vec4(col, 1.0);
}
