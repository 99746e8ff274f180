// The per-sample pictures of a view averaged into display colour, with the glow and the interface
// laid on as the composite would: the view's last pass.
#include "common.glsl"
#include "interface.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_sample[4];    // sRGB images: read back as linear light
uniform int u_samples;
uniform vec2 u_origin;           // the view's lower left corner on the screen, in pixels
uniform bool u_useGlow;
uniform sampler2D u_glow;
uniform sampler2D u_glowMask;
uniform float u_glowIntensity;
void main() {
    ivec2 p = ivec2(gl_FragCoord.xy - u_origin);
    vec3 c = texelFetch(u_sample[0], p, 0).rgb + texelFetch(u_sample[1], p, 0).rgb;
    if (u_samples > 2) c += texelFetch(u_sample[2], p, 0).rgb + texelFetch(u_sample[3], p, 0).rgb;
    c /= float(u_samples);
    if (u_useGlow) {
        float inside = texture(u_glowMask, v_uv).a;
        c += texture(u_glow, v_uv).rgb * u_glowIntensity * (1.0 - inside * 0.6);
    }
    c = toSrgb(clamp(c, 0.0, 1.0));
    o_color = vec4(underInterface(c, v_uv), 1.0);
}
