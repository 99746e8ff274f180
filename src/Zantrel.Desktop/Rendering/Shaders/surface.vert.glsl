layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 2) in vec2 a_uv;
layout(location = 3) in vec4 a_color;
layout(location = 4) in vec2 a_uv1;
// Along growing u, and in w which way growing v runs from it; (0, 0, 0, 1) when the mesh has none.
layout(location = 5) in vec4 a_tangent;

uniform mat4 u_model;
uniform mat3 u_normalMatrix;
uniform mat4 u_viewProj;
uniform float u_mainSet;  // 1 where the base colour, and the maps placed with it, lie on the mesh's second coordinates

out vec3 v_world;
out vec3 v_normal;
// Only what the variant reads is passed on: a software renderer sets up every value for every triangle.
#include "surface.varyings.glsl"
#ifdef NEEDS_LOCAL
out vec3 v_local;
#endif
#ifdef NEEDS_UV
out vec2 v_uv;
#endif
#ifdef MAPS
// The other set of texture coordinates: the second, or the first where the base colour lies on the second.
out vec2 v_uv1;
out vec4 v_tangent;
#endif
#ifdef VERTEX_COLORS
out vec4 v_color;
#endif

void main() {
    vec4 world = u_model * vec4(a_position, 1.0);
    v_world = world.xyz;
    v_normal = u_normalMatrix * a_normal;
#ifdef NEEDS_LOCAL
    v_local = a_position;
#endif
#ifdef NEEDS_UV
    v_uv = mix(a_uv, a_uv1, u_mainSet);
#endif
#ifdef MAPS
    v_uv1 = mix(a_uv1, a_uv, u_mainSet);
    // A mirroring placement turns the cross product round, so the side of v turns with it.
    mat3 place = mat3(u_model);
    v_tangent = vec4(place * a_tangent.xyz, determinant(place) < 0.0 ? -a_tangent.w : a_tangent.w);
#endif
#ifdef VERTEX_COLORS
    v_color = a_color;
#endif
    gl_Position = u_viewProj * world;
}
