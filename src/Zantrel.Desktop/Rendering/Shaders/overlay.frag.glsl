// The interface, painted top row first with premultiplied alpha.
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
void main() { o_color = texture(u_source, vec2(v_uv.x, 1.0 - v_uv.y)); }
