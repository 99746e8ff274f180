// One direction of a separable Gaussian; run twice, across and down.
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform vec2 u_step;   // texels between taps, in uv
void main() {
    vec4 c = texture(u_source, v_uv) * 0.2270270;
    c += (texture(u_source, v_uv + u_step * 1.3846154) + texture(u_source, v_uv - u_step * 1.3846154)) * 0.3162162;
    c += (texture(u_source, v_uv + u_step * 3.2307692) + texture(u_source, v_uv - u_step * 3.2307692)) * 0.0702703;
    o_color = c;
}
