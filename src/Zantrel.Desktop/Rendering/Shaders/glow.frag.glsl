// A highlighted part drawn flat in its glow colour.
out vec4 o_color;
uniform vec4 u_glowColor;
void main() { o_color = vec4(u_glowColor.rgb, 1.0); }
