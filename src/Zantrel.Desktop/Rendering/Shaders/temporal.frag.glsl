// Temporal smoothing: this frame (drawn with a sub-pixel offset) blended with the last,
// which is found again through the depth buffer and clamped to this frame's neighbourhood.
#include "depth.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform sampler2D u_history;
uniform mat4 u_reproject;   // this frame's clip position to the last frame's
uniform vec2 u_texel;
uniform vec2 u_jitter;      // this frame's offset, in uv
uniform float u_blend;
void main() {
    vec2 uv = v_uv - u_jitter;
    vec3 cur = texture(u_source, uv).rgb;
    vec3 lo = cur, hi = cur;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++) {
            vec3 s = texture(u_source, uv + vec2(x, y) * u_texel).rgb;
            lo = min(lo, s);
            hi = max(hi, s);
        }
    float d = texture(u_depth, v_uv).r;
    vec4 prev = u_reproject * vec4(v_uv * 2.0 - 1.0, u_reversedDepth ? d : d * 2.0 - 1.0, 1.0);
    vec2 puv = prev.xy / prev.w * 0.5 + 0.5;
    vec3 hist = texture(u_history, puv).rgb;
    hist = clamp(hist, lo, hi);
    float w = any(lessThan(puv, vec2(0.0))) || any(greaterThan(puv, vec2(1.0))) ? 0.0 : u_blend;
    vec3 c = mix(cur, hist, w);
    o_color = vec4(c, dot(c, vec3(0.2126, 0.7152, 0.0722)));
}
