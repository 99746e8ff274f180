// Doubles the image with a tent filter, added over the level above.
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform vec2 u_texel;
void main() {
    vec4 o = u_texel.xyxy * vec4(1, 1, -1, 0);
    vec3 c = texture(u_source, v_uv - o.xy).rgb + texture(u_source, v_uv - o.wy).rgb * 2.0 + texture(u_source, v_uv - o.zy).rgb
           + texture(u_source, v_uv + o.zw).rgb * 2.0 + texture(u_source, v_uv).rgb * 4.0 + texture(u_source, v_uv + o.xw).rgb * 2.0
           + texture(u_source, v_uv + o.zy).rgb + texture(u_source, v_uv + o.wy).rgb * 2.0 + texture(u_source, v_uv + o.xy).rgb;
    o_color = vec4(c / 16.0, 1.0);
}
