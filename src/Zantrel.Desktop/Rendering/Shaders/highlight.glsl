// The selection glow at a point of the view: a halo round the highlighted part and only a faint
// tint over the part itself, so a part that fills the view does not colour the whole screen.
uniform sampler2D u_glow;
uniform sampler2D u_glowMask;
uniform float u_glowIntensity;

vec3 highlight(vec2 uv) {
    float inside = texture(u_glowMask, uv).a;
    return texture(u_glow, uv).rgb * u_glowIntensity * (1.0 - inside * 0.9);
}
