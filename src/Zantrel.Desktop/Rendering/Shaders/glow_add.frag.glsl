// The highlight glow added onto a finished picture, as the composite adds it: less inside the part.
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_glow;
uniform sampler2D u_glowMask;
uniform float u_glowIntensity;
void main() {
    float inside = texture(u_glowMask, v_uv).a;
    o_color = vec4(texture(u_glow, v_uv).rgb * u_glowIntensity * (1.0 - inside * 0.6), 0.0);
}
