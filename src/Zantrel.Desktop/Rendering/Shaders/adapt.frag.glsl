// Moves the exposure towards the one the picture asks for, at a rate, from the last frame's.
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_luminance;  // smallest mip holds the average
uniform sampler2D u_previous;
uniform float u_lod;
uniform float u_blend;          // 0 keeps the old, 1 takes the new
uniform vec2 u_range;           // EV limits
void main() {
    vec2 m = textureLod(u_luminance, vec2(0.5), u_lod).rg;
    float avg = m.x / max(m.y, 1e-4);
    float ev = clamp(log2(0.18) - avg, u_range.x, u_range.y);
    float old = texture(u_previous, vec2(0.5)).r;
    o_color = vec4(mix(old, ev, u_blend), 0.0, 0.0, 1.0);
}
