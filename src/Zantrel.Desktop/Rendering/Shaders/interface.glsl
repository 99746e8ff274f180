// The interface laid over a view's last pass: painted top row first, premultiplied alpha.
uniform sampler2D u_interface;
uniform bool u_useInterface;

vec3 underInterface(vec3 c, vec2 uv) {
    if (!u_useInterface) return c;
    vec4 ui = texture(u_interface, vec2(uv.x, 1.0 - uv.y));
    return c * (1.0 - ui.a) + ui.rgb;
}
