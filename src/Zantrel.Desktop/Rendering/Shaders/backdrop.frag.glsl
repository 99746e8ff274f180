#include "common.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform mat4 u_invViewProj;   // clip to world, without translation
uniform int u_fogMode;
uniform vec3 u_fogColor;
uniform float u_fogBackdrop;
void main() {
    vec4 p = u_invViewProj * vec4(v_uv * 2.0 - 1.0, 0.5, 1.0);
    vec3 d = normalize(p.xyz / p.w);
    vec3 c = backdrop(d, 0.0, SEEN_LIGHTS);
    if (u_fogMode >= 0) c = mix(c, u_fogColor, u_fogBackdrop);
    o_color = vec4(finish(c), 1.0);
}
