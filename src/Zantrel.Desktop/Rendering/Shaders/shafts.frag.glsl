// Light shafts: the bright open backdrop around the sun smeared towards it.
#include "common.glsl"
#include "depth.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform vec2 u_sunUv;
uniform float u_sunVisible;
void main() {
    vec2 d = (u_sunUv - v_uv) / 28.0;
    vec2 uv = v_uv;
    vec3 sum = vec3(0.0);
    float decay = 1.0;
    float jitter = interleavedGradient(gl_FragCoord.xy);
    uv += d * jitter;
    for (int i = 0; i < 28; i++) {
        vec3 c = isFar(uv) ? texture(u_source, uv).rgb : vec3(0.0);
        // The sun's disc is far brighter than the sky around it; squeezed, it lends the rays
        // their shape without flooding the view.
        c /= 1.0 + luma(c);
        float near = 1.0 - clamp(length((uv - u_sunUv) * vec2(1.7, 1.0)) * 1.6, 0.0, 1.0);
        sum += c * near * decay;
        decay *= 0.95;
        uv += d;
    }
    o_color = vec4(sum / 28.0 * u_sunVisible, 1.0);
}
