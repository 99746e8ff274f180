// The selection glow at a point of the view: a halo round the highlighted part and only a faint
// tint over the part itself, so a part that fills the view does not colour the whole screen.
// Within the part's outline, whatever stands in front of it takes no halo.
uniform sampler2D u_glow;
uniform sampler2D u_glowMask;
uniform float u_glowIntensity;

vec3 highlight(vec2 uv) {
    float mask = texture(u_glowMask, uv).a;
    float inside = smoothstep(0.6, 0.9, mask);
    float covered = smoothstep(0.1, 0.4, mask) - inside;
    return texture(u_glow, uv).rgb * u_glowIntensity * (1.0 - inside * 0.9 - covered);
}
