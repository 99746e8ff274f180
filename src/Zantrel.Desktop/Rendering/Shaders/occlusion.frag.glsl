// Ambient occlusion at half size: how much of the hemisphere above each point nearby surfaces hide.
#include "common.glsl"
#include "depth.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform float u_radius;
uniform float u_intensity;
uniform vec2 u_texel;
void main() {
    if (isFar(v_uv)) { o_color = vec4(1.0); return; }
    vec3 p = viewPosition(v_uv);
    vec3 px = viewPosition(v_uv + vec2(u_texel.x, 0.0)) - p, nx = p - viewPosition(v_uv - vec2(u_texel.x, 0.0));
    vec3 py = viewPosition(v_uv + vec2(0.0, u_texel.y)) - p, ny = p - viewPosition(v_uv - vec2(0.0, u_texel.y));
    vec3 dx = abs(px.z) < abs(nx.z) ? px : nx, dy = abs(py.z) < abs(ny.z) ? py : ny;
    vec3 n = normalize(cross(dy, dx));
    if (dot(n, p) > 0.0) n = -n;
    float a = interleavedGradient(gl_FragCoord.xy) * 2.0 * PI;
    float screenRadius = u_radius / (p.z * u_tanHalf.y * 2.0);
    float occ = 0.0;
    const int TAPS = 10;
    for (int i = 0; i < TAPS; i++) {
        float t = (float(i) + 0.5) / float(TAPS);
        float ang = a + float(i) * 2.3999632;
        vec2 off = vec2(cos(ang), sin(ang)) * screenRadius * t;
        vec3 q = viewPosition(v_uv + off * vec2(u_tanHalf.y / u_tanHalf.x, 1.0));
        vec3 d = q - p;
        float dd = dot(d, d);
        float ao = max(dot(n, d) - 0.02 * p.z, 0.0) / (dd + 1e-3);
        occ += ao * clamp(1.0 - dd / (u_radius * u_radius * 4.0), 0.0, 1.0);
    }
    occ = clamp(1.0 - occ * u_radius * 0.6 / float(TAPS) * 4.0 * u_intensity, 0.0, 1.0);
    o_color = vec4(occ, occ, occ, 1.0);
}
