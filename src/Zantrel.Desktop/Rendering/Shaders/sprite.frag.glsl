#include "common.glsl"
in vec2 v_uv;
in vec4 v_color;
out vec4 o_color;
uniform int u_mode;          // 0 soft dot, 1 flat ribbon, 2 text texture, 3 glare
uniform sampler2D u_texture;
void main() {
    vec4 c = v_color;
    if (u_mode == 0) {
        float r = length(v_uv * 2.0 - 1.0);
        c.a *= smoothstep(1.0, 0.2, r);
    } else if (u_mode == 3) {
        // A small bright core in a wide faint halo, reaching nothing at the rim.
        float g = max(1.0 - length(v_uv * 2.0 - 1.0), 0.0);
        c.a *= g * g * (0.3 + 0.7 * g * g * g);
    } else if (u_mode == 1) {
        c.a *= smoothstep(0.0, 0.25, v_uv.y) * smoothstep(1.0, 0.75, v_uv.y);
    } else {
        c *= texture(u_texture, v_uv);
    }
    if (c.a <= 0.002) discard;
    o_color = vec4(finish(c.rgb), c.a);
}
