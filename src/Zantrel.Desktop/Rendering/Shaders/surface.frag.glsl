#include "common.glsl"

// Lit surfaces. The renderer compiles a variant for each set of features a draw uses, defining:
//   GRAIN 0..9       the material's surface grain (0 none; 8, cast light, is never a surface)
//   SHADOWS 0..2     the sun's shadow: none, hard, soft
//   CAUSTICS         light projected into boxes (under water)
//   ALBEDO_MAP       a base colour texture     VERTEX_COLORS  colours from the mesh
//   DETAIL_MAP       a fine picture over the base colour, at its own placement
//   CUTOUT           alpha-tested              GLASS, RIM     see-through kinds
//   MAPS             metal and roughness, normal, occlusion and emission maps
//   COAT             a clear top coat         COAT_MAPS  the coat's own maps (with MAPS)
//   FLOOR            the studio floor          FOG            distance fog
//   UNDER_WATER      reaches below the surface of water seen from above
//   POINT_LIGHTS     point or spot lights reach the surface
// A switch on a uniform would cost every pixel on a software renderer even when off.

in vec3 v_world;
#if defined(PROBE)
uniform vec3 u_probeMin;
uniform vec3 u_probeMax;
uniform float u_probeIntensity;
#endif
in vec3 v_normal;
#include "surface.varyings.glsl"
#ifdef NEEDS_LOCAL
in vec3 v_local;
#endif
#ifdef NEEDS_UV
in vec2 v_uv;
#endif
#ifdef MAPS
in vec2 v_uv1;
// The mesh's own tangent along growing u and, in w, which way growing v runs from it; zero where it has none.
in vec4 v_tangent;
#endif
#ifdef VERTEX_COLORS
in vec4 v_color;
#endif

out vec4 o_color;

uniform vec3 u_camPos;
uniform vec4 u_baseColor;
uniform float u_metallic;
uniform float u_roughness;
uniform vec3 u_emission;
uniform float u_grainScale;
uniform vec3 u_objectScale;
uniform sampler2D u_albedo;
uniform vec3 u_uvU, u_uvV;       // where the maps are read: u and v as sums of the mesh's u, v and 1
#ifdef DETAIL_MAP
uniform sampler2D u_detail;      // as painted: twice its value multiplies the base, so mid grey changes nothing
uniform vec3 u_detailU, u_detailV;
#endif
#ifdef MAPS
uniform sampler2D u_metallicRoughness; // roughness in green, metal in blue
uniform sampler2D u_normalMap;
// Where each map is read, as u_uvU and u_uvV are for the base colour; the same unless a map lies apart.
uniform vec3 u_metallicRoughnessUvU, u_metallicRoughnessUvV, u_normalUvU, u_normalUvV;
uniform vec3 u_occlusionUvU, u_occlusionUvV, u_emissionUvU, u_emissionUvV;
uniform vec4 u_mapSets;          // 1 where a map lies on the other texture coordinates than the base colour's
uniform float u_mainSet;         // 1 where the base colour lies on the mesh's second texture coordinates
uniform float u_normalScale;
uniform sampler2D u_occlusion;         // red
uniform float u_occlusionStrength;
uniform sampler2D u_emissionMap;
#endif
#ifdef COAT
uniform float u_coat;            // how much of the coat lies over the surface
uniform float u_coatRoughness;
#endif
#ifdef COAT_MAPS
uniform sampler2D u_coatMap;           // red: where the coat lies
uniform sampler2D u_coatRoughnessMap;  // green: the coat's roughness
uniform sampler2D u_coatNormalMap;
uniform vec3 u_coatUvU, u_coatUvV, u_coatRoughnessUvU, u_coatRoughnessUvV, u_coatNormalUvU, u_coatNormalUvV;
uniform vec3 u_coatSets;         // as u_mapSets, for the coat's three maps
uniform float u_coatNormalScale;
#endif
uniform float u_cutoff;

uniform vec3 u_floorCenter;
uniform vec2 u_floorFade;

// Suns besides the main one, and the point and spot lights that reach this surface (POINT_LIGHTS).
const int MAX_LIGHTS = 8;
uniform int u_sunCount;
uniform vec3 u_sunLightDir[MAX_LIGHTS];  // direction the light travels
uniform vec3 u_sunLightColor[MAX_LIGHTS];
#ifdef POINT_LIGHTS
uniform int u_lightCount;
uniform vec4 u_lightPos[MAX_LIGHTS];    // xyz position, w range
uniform vec4 u_lightDir[MAX_LIGHTS];    // xyz direction, w cos of half the cone (-2 for point lights)
uniform vec3 u_lightColor[MAX_LIGHTS];
#endif

uniform sampler2DShadow u_shadowMap;
uniform mat4 u_shadowMatrix;
uniform float u_shadowTexel;       // world units per shadow texel
uniform sampler2D u_shadowDepth;    // the same map, read as depths
uniform float u_shadowDepthRange;  // world units from depth 0 to 1 in the map
uniform float u_shadowStrength;

// Light cast down into boxes by projectors: caustics under water.
const int MAX_PROJECTORS = 2;
uniform int u_projectorCount;
uniform mat4 u_projectorBox[MAX_PROJECTORS];   // world to box: x, z in -0.5..0.5, y 0 at the top to -1 at the bottom
uniform vec4 u_projectorTiling[MAX_PROJECTORS]; // xy cells per scene unit, zw the box's width and depth
uniform vec3 u_projectorLight[MAX_PROJECTORS];
uniform float u_time;

uniform int u_fogMode;             // 0 linear, 1 exponential, 2 squared
uniform vec3 u_fogColor;
uniform vec3 u_fogParams;          // density, start, end

#ifdef UNDER_WATER
uniform vec2 u_water;              // height of the surface, density of the water
uniform vec3 u_waterColor;
#endif

// ---- Surface grain ---------------------------------------------------------------------------

struct Surface { vec3 albedo; float roughness; float metallic; float height; float bump; };

// Each variant is compiled for one kind, so a surface pays only for its own.
void applyGrain(inout Surface s, vec3 p) {
#if GRAIN == 1
    // wood: growth rings along the longest axis, warped, with fine pores
    vec3 q = p * 5.0;
    float warp = fbm(q * vec3(0.35, 1.4, 1.4)) * 2.2;
    float rings = fract(length(q.yz + vec2(0.7, 2.3)) * 1.6 + warp);
    float ring = smoothstep(0.0, 0.18, rings) * smoothstep(1.0, 0.55, rings);
    float pores = noise3(q * vec3(1.5, 40.0, 40.0));
    float shade = mix(0.62, 1.08, ring) * mix(0.9, 1.05, pores);
    s.albedo *= shade;
    s.roughness = clamp(s.roughness + (1.0 - ring) * 0.12, 0.0, 1.0);
    s.height = ring * 0.3 + pores * 0.15;
    s.bump = 0.4;
#elif GRAIN == 2
    // brushed or turned metal: fine lines across the height, faded out before they shimmer
    float f = p.y * 320.0;
    float fade = clamp(1.0 - fwidth(f) * 0.35, 0.0, 1.0);
    float streak = noise3(vec3(p.x * 6.0, f, p.z * 6.0)) * 0.6 + noise3(vec3(p.x * 2.0, p.y * 70.0, p.z * 2.0)) * 0.4;
    streak = mix(0.5, streak, fade);
    s.albedo *= mix(0.95, 1.03, streak);
    s.roughness = clamp(s.roughness + (streak - 0.5) * 0.12, 0.03, 1.0);
    s.height = streak * fade;
    s.bump = 0.04;
#elif GRAIN == 3
    // rubber: a fine, dull tooth
    float t = noise3(p * 180.0) * 0.6 + noise3(p * 45.0) * 0.4;
    s.albedo *= mix(0.9, 1.05, t);
    s.roughness = clamp(max(s.roughness, 0.75) + (t - 0.5) * 0.1, 0.0, 1.0);
    s.height = t;
    s.bump = 0.35;
#elif GRAIN == 4
    // fabric: a plain weave of 160 threads a unit at grain scale 1, evened out where its threads
    // grow finer than a few pixels, before they beat against the pixels in bands
    vec2 w = v_uv * 160.0 * u_grainScale;
    float a = sin(w.x * PI) * 0.5 + 0.5, b = sin(w.y * PI) * 0.5 + 0.5;
    float fade = clamp(1.0 - max(fwidth(w.x), fwidth(w.y)), 0.0, 1.0);
    float weave = mix(0.5, mod(floor(w.x) + floor(w.y), 2.0) < 1.0 ? a : b, fade);
    float fuzz = noise3(p * 60.0);
    s.albedo *= mix(0.78, 1.05, weave) * mix(0.92, 1.04, fuzz);
    s.roughness = clamp(max(s.roughness, 0.8), 0.0, 1.0);
    s.height = weave;
    s.bump = 0.5;
#elif GRAIN == 5
    // concrete: blotches, aggregate and pits
    float blotch = fbm(p * 3.0);
    float grit = noise3(p * 90.0);
    float pit = smoothstep(0.78, 0.86, noise3(p * 38.0 + 3.7));
    s.albedo *= mix(0.82, 1.1, blotch) * mix(0.93, 1.04, grit) * (1.0 - pit * 0.35);
    s.roughness = clamp(max(s.roughness, 0.78) + grit * 0.1, 0.0, 1.0);
    s.height = grit * 0.5 - pit;
    s.bump = 0.4;
#elif GRAIN == 6
    // glass: a faint ripple
    s.height = noise3(p * vec3(2.0, 14.0, 2.0));
    s.bump = 0.05;
#elif GRAIN == 7
    // moulded plastic: a soft spark texture
    float t = noise3(p * 260.0);
    s.roughness = clamp(s.roughness + (t - 0.5) * 0.08, 0.0, 1.0);
    s.height = t;
    s.bump = 0.06;
#elif GRAIN == 9
    // open water: a long swell rolling one way under wind ripples that run across it; the
    // ripples fade with distance before they shimmer, leaving the swell out to the horizon
    vec2 q = p.xz;
    float t = u_time;
    float swell = noise3(vec3(q.x * 0.045 + t * 0.05, q.y * 0.11 - t * 0.16, t * 0.08));
    float chop = noise3(vec3(q * 0.42 + vec2(t * 0.31, -t * 0.12), t * 0.35));
    float fine = noise3(vec3(q * 1.7 + vec2(-t * 0.6, t * 0.45), t * 0.9));
    float near = clamp(1.0 - fwidth(q.x * 1.7) * 0.8, 0.0, 1.0);
    s.height = swell * 3.0 + chop * 0.8 + fine * 0.25 * near;
    s.roughness = clamp(s.roughness + (1.0 - near) * 0.08, 0.0, 1.0);
    s.bump = 60.0;
#endif
}

// Bends the normal by a height pattern, using screen derivatives so no tangents are needed.
vec3 perturb(vec3 n, float h, float strength) {
    vec3 dpdx = dFdx(v_world), dpdy = dFdy(v_world);
    float dhdx = dFdx(h) * strength, dhdy = dFdy(h) * strength;
    vec3 r1 = cross(dpdy, n), r2 = cross(n, dpdx);
    float det = dot(dpdx, r1);
    if (abs(det) < 1e-12) return n;
    vec3 grad = sign(det) * (dhdx * r1 + dhdy * r2);
    return normalize(abs(det) * n - grad * 0.01);
}

#ifdef NEEDS_UV
// The mesh's texture coordinates placed by two rows: u and v as sums of its u, v and 1.
vec2 placed(vec3 u, vec3 v) {
    return vec2(dot(u, vec3(v_uv, 1.0)), dot(v, vec3(v_uv, 1.0)));
}
#endif
#ifdef MAPS
// The same, on the base colour's texture coordinates or (set 1) the other set.
vec2 placed(vec3 u, vec3 v, float set) {
    vec3 t = vec3(mix(v_uv, v_uv1, set), 1.0);
    return vec2(dot(u, t), dot(v, t));
}
#endif

#ifdef MAPS
// Tilts n by a tangent-space normal map whose y points up the picture (towards smaller v). The
// surface's directions of growing u and v are the mesh's own tangents where it brings them (a
// model's, as its normal map was baked against), turned into the map's placed coordinates
// (rows u and v); elsewhere they come from screen derivatives, so a mirrored mesh or texture
// still bends the right way. A map on the second coordinates always takes the derivatives, since
// stored tangents run along the first.
vec3 mapNormal(sampler2D map, float scale, vec3 n, vec2 uv, vec3 u, vec3 v, float set) {
    vec3 t, b;
    float placing = u.x * v.y - u.y * v.x;
    bool onFirst = (set < 0.5) == (u_mainSet < 0.5);
    if (onFirst && dot(v_tangent.xyz, v_tangent.xyz) > 1e-12 && abs(placing) > 1e-12) {
        vec3 tu = v_tangent.xyz - n * dot(n, v_tangent.xyz);
        vec3 tv = cross(n, tu) * v_tangent.w;
        // Growing placed u and v, from growing mesh u and v through the placement's inverse.
        t = (tu * v.y - tv * v.x) / placing;
        b = (tv * u.x - tu * u.y) / placing;
    } else {
        vec3 dpdx = dFdx(v_world), dpdy = dFdy(v_world);
        vec2 duvx = dFdx(uv), duvy = dFdy(uv);
        float det = duvx.x * duvy.y - duvy.x * duvx.y;
        if (abs(det) < 1e-14) return n;
        t = (duvy.y * dpdx - duvx.y * dpdy) * sign(det);
        b = (duvx.x * dpdy - duvy.x * dpdx) * sign(det);
    }
    t = t - n * dot(n, t);
    b = b - n * dot(n, b);
    if (dot(t, t) < 1e-20 || dot(b, b) < 1e-20) return n;
    vec3 m = texture(map, uv).xyz * 2.0 - 1.0;
    m.xy *= scale;
    return normalize(normalize(t) * m.x - normalize(b) * m.y + n * m.z);
}
#endif

// ---- Caustics ------------------------------------------------------------------------------
// Compiled in only while a projector casts them (CAUSTICS).
#ifdef CAUSTICS

vec2 hash22(vec2 p) {
    vec3 q = fract(vec3(p.xyx) * vec3(0.1031, 0.1030, 0.0973));
    q += dot(q, q.yzx + 33.33);
    return fract((q.xx + q.yz) * q.zy);
}

// How far a point is from the nearest border between cells whose centres wander: zero on a border.
// Light focused by a rippled surface gathers on such a net of bright, curving threads.
float cellBorder(vec2 p, float t) {
    vec2 i = floor(p), f = fract(p);
    float d1 = 8.0, d2 = 8.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++) {
            vec2 g = vec2(x, y);
            vec2 h = hash22(i + g);
            vec2 o = 0.5 + 0.38 * sin(t * (0.7 + 0.6 * h) + 6.2831 * h);
            float d = length(g + o - f);
            if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) d2 = d;
        }
    return d2 - d1;
}

// The caustic net at p (cells), 0 dark to about 2 on the brightest knots, thinned to its average
// where the cells shrink below a few pixels so it does not sparkle in the distance.
float causticNet(vec2 p, float t) {
    float blur = clamp(length(fwidth(p)) * 2.0, 0.0, 1.0);
    // A slow swell bends the threads: straight cell borders would read as crazed tiles.
    vec2 w = vec2(noise3(vec3(p * 1.1, t * 0.25)), noise3(vec3(p * 1.1 + 7.3, t * 0.25 + 3.1))) - 0.5;
    w += (vec2(noise3(vec3(p * 0.4, t * 0.1 + 5.0)), noise3(vec3(p * 0.4 + 2.9, t * 0.1))) - 0.5) * 1.6;
    vec2 q = p + w * 0.55;
    // Threads thicken and thin along their length, as the focus drifts.
    float width = mix(0.06, 0.3, blur) * mix(0.8, 1.25, noise3(vec3(p * 0.9, t * 0.3)));
    float a = cellBorder(q, t) / width, b = cellBorder(q * 1.55 + 3.7, t * 1.2) / (width * 1.2);
    float net = exp(-a * a) * 1.3 + exp(-b * b) * 0.4;
    return mix(net, 0.35, blur * blur);
}

// The light the projectors cast on this point, before its colour takes it.
vec3 projected(vec3 n) {
    vec3 sum = vec3(0.0);
    for (int i = 0; i < u_projectorCount; i++) {
        vec3 b = (u_projectorBox[i] * vec4(v_world, 1.0)).xyz;
        if (b.y > 0.0 || b.y < -1.0 || abs(b.x) > 0.5 || abs(b.z) > 0.5) continue;
        // Faded in just under the top, out over the last fifth of the reach and at the sides.
        float fade = smoothstep(0.0, 0.03, -b.y) * smoothstep(-1.0, -0.8, b.y)
                     * smoothstep(0.5, 0.46, abs(b.x)) * smoothstep(0.5, 0.46, abs(b.z));
        // Strongest on what faces up; walls catch a share of the slanting rays.
        float facing = mix(0.3, 1.0, clamp(n.y, 0.0, 1.0)) * smoothstep(-0.3, 0.0, n.y);
        vec2 cells = b.xz * u_projectorTiling[i].zw * u_projectorTiling[i].xy;
        sum += u_projectorLight[i] * causticNet(cells, u_time) * fade * facing;
    }
    return sum;
}
#endif

// ---- Light ---------------------------------------------------------------------------------

float D_ggx(float nh, float a) {
    float a2 = a * a;
    float d = nh * nh * (a2 - 1.0) + 1.0;
    return a2 / (PI * d * d);
}

float V_smith(float nv, float nl, float a) {
    float k = a * 0.5;
    return 0.25 / ((nv * (1.0 - k) + k) * (nl * (1.0 - k) + k));
}

vec3 F_schlick(vec3 f0, float vh) { return f0 + (1.0 - f0) * pow5(1.0 - vh); }

#ifdef COAT
// The clear coat over this pixel, set once in main before any light is added: how much of it
// there is, which way it faces and how rough it is. Lacquer reflects 4% head on, as glass does.
float coat;
vec3 coatNormal;
float coatRough;
const float COAT_F0 = 0.04;
#endif

// The light one lamp or sun sends back off the surface itself.
vec3 lit(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 diffuse, vec3 f0, float rough) {
    float nl = max(dot(n, l), 0.0);
    if (nl <= 0.0) return vec3(0.0);
    vec3 h = normalize(v + l);
    float nv = max(dot(n, v), 1e-4), nh = max(dot(n, h), 0.0), vh = max(dot(v, h), 0.0);
    float a = max(rough * rough, 0.002);
    vec3 F = F_schlick(f0, vh);
    vec3 spec = D_ggx(nh, a) * V_smith(nv, nl, a) * F;
    return (diffuse * (1.0 - F) / PI + spec) * radiance * nl;
}

// The same, seen through the clear coat where there is one.
vec3 direct(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 diffuse, vec3 f0, float rough) {
    vec3 under = lit(n, v, l, radiance, diffuse, f0, rough);
#ifdef COAT
    // The coat's own highlight, over what it lets through: what it reflects it takes from the
    // light going down to the surface and coming back up.
    float cl = max(dot(coatNormal, l), 0.0);
    if (cl <= 0.0) return under;
    vec3 h = normalize(v + l);
    float cv = max(dot(coatNormal, v), 1e-4), ch = max(dot(coatNormal, h), 0.0), vh = max(dot(v, h), 0.0);
    float ca = max(coatRough * coatRough, 0.002);
    float Fc = COAT_F0 + (1.0 - COAT_F0) * pow5(1.0 - vh);
    under = under * (1.0 - coat * Fc) + coat * D_ggx(ch, ca) * V_smith(cv, cl, ca) * Fc * radiance * cl;
#endif
    return under;
}

// The split-sum reflection scale, fitted analytically so no lookup table is needed.
vec3 envBrdf(vec3 f0, float rough, float nv) {
    const vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
    const vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
    vec4 r = rough * c0 + c1;
    float a004 = min(r.x * r.x, exp2(-9.28 * nv)) * r.x + r.y;
    vec2 ab = vec2(-1.04, 1.04) * a004 + r.zw;
    return f0 * ab.x + ab.y;
}

// What the surface mirrors of its surroundings along normal n, at f0 head on.
vec3 reflection(vec3 n, vec3 v, vec3 f0, float rough, float nv) {
    vec3 r = reflect(-v, n);
#if defined(PROBE)
    // Inside a probe's box the reflection is of the box's walls: where the ray leaves the box, seen from its centre.
    vec3 far = max((u_probeMax - v_world) / r, (u_probeMin - v_world) / r);
    float leave = max(min(min(far.x, far.y), far.z), 0.0);
    vec3 seen = v_world + r * leave - (u_probeMin + u_probeMax) * 0.5;
    r = normalize(mix(r, seen, 1.0 - rough * rough));
    vec3 spec = environment(r, rough) * envBrdf(f0, rough, nv) * u_probeIntensity;
#else
    vec3 spec = environment(r, rough) * envBrdf(f0, rough, nv);
#endif
    // Reflections that point into the floor see the floor, dimmer than the open backdrop.
    return spec * mix(1.0, 0.55, smoothstep(0.05, -0.25, r.y) * (1.0 - rough));
}

// The sun's shadow: SHADOWS 0 none, 1 one filtered lookup, 2 soft, widening away from the caster.
#if SHADOWS == 2
const vec2 POISSON[16] = vec2[](
    vec2(-0.94201624, -0.39906216), vec2(0.94558609, -0.76890725), vec2(-0.09418410, -0.92938870), vec2(0.34495938, 0.29387760),
    vec2(-0.91588581, 0.45771432), vec2(-0.81544232, -0.87912464), vec2(-0.38277543, 0.27676845), vec2(0.97484398, 0.75648379),
    vec2(0.44323325, -0.97511554), vec2(0.53742981, -0.47373420), vec2(-0.26496911, -0.41893023), vec2(0.79197514, 0.19090188),
    vec2(-0.24188840, 0.99706507), vec2(-0.81409955, 0.91437590), vec2(0.19984126, 0.78641367), vec2(0.14383161, -0.14100790));

#endif

float sunShadow(vec3 n) {
#if SHADOWS == 0
    return 1.0;
#else
    float nl = dot(n, -u_sunDir);
    // Push the lookup off the surface by about a texel, more where the light grazes it.
    vec3 p = v_world + n * u_shadowTexel * (1.2 + 2.0 * (1.0 - clamp(nl, 0.0, 1.0)));
    vec4 s = u_shadowMatrix * vec4(p, 1.0);
    vec3 c = s.xyz / s.w * 0.5 + 0.5;
    if (any(lessThan(c, vec3(0.0))) || any(greaterThan(c, vec3(1.0)))) return 1.0;
#if SHADOWS == 1
    return texture(u_shadowMap, c);
#else
    float texel = 1.0 / float(textureSize(u_shadowMap, 0).x);
    float angle = interleavedGradient(gl_FragCoord.xy) * 2.0 * PI;
    mat2 rot = mat2(cos(angle), sin(angle), -sin(angle), cos(angle));
    // Soft shadows harden where they touch: find how far above this point the casters are,
    // and widen the filter with that distance as a sun of about two degrees would.
    const float SEARCH = 0.04;   // world units around the point where casters are looked for
    const float SUN_SIZE = 0.03; // penumbra width per unit of distance to the caster
    vec2 search = vec2(SEARCH / u_shadowTexel * texel);
    // The point itself first, so a caster thinner than the search pattern is never missed.
    float centre = texture(u_shadowDepth, c.xy).r;
    float blockers = centre < c.z ? centre : 0.0, found = centre < c.z ? 1.0 : 0.0;
    for (int i = 0; i < 16; i++) {
        float d = texture(u_shadowDepth, c.xy + rot * POISSON[i] * search).r;
        if (d < c.z) { blockers += d; found += 1.0; }
    }
    if (found == 0.0) return 1.0;
    float gap = (c.z - blockers / found) * u_shadowDepthRange;
    float radius = clamp(gap * SUN_SIZE / u_shadowTexel, 1.0, SEARCH / u_shadowTexel) * texel;
    float sum = 0.0;
    for (int i = 0; i < 16; i++)
        sum += texture(u_shadowMap, vec3(c.xy + rot * POISSON[i] * radius, c.z));
    return sum / 16.0;
#endif
#endif
}

void main() {
    vec3 n = normalize(v_normal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(u_camPos - v_world);

#ifdef COAT
    // Without a map of its own the coat lies smooth over the surface, whatever tilts it beneath.
    coatNormal = n;
#endif
    Surface s;
    vec4 base = u_baseColor;
#if defined(ALBEDO_MAP) || defined(MAPS)
    vec2 uv = placed(u_uvU, u_uvV);
#endif
#ifdef VERTEX_COLORS
    base *= v_color;
#endif
#ifdef ALBEDO_MAP
    base *= texture(u_albedo, uv);
#endif
#ifdef DETAIL_MAP
    base.rgb *= 2.0 * texture(u_detail, placed(u_detailU, u_detailV)).rgb;
#endif
#ifdef CUTOUT
    // Only this variant may discard: a shader that can leaves the depth test until after it has run.
    if (base.a < u_cutoff) discard;
#endif
    s.albedo = base.rgb;
    s.roughness = u_roughness;
    s.metallic = u_metallic;
    s.height = 0.0;
    s.bump = 0.0;
    float occlusion = 1.0;
    vec3 emission = u_emission;
#ifdef MAPS
    vec4 mr = texture(u_metallicRoughness, placed(u_metallicRoughnessUvU, u_metallicRoughnessUvV, u_mapSets.x));
    s.roughness *= mr.g;
    s.metallic *= mr.b;
    n = mapNormal(u_normalMap, u_normalScale, n, placed(u_normalUvU, u_normalUvV, u_mapSets.y), u_normalUvU, u_normalUvV, u_mapSets.y);
    occlusion = 1.0 + u_occlusionStrength * (texture(u_occlusion, placed(u_occlusionUvU, u_occlusionUvV, u_mapSets.z)).r - 1.0);
    emission *= texture(u_emissionMap, placed(u_emissionUvU, u_emissionUvV, u_mapSets.w)).rgb;
#endif
#ifdef COAT
    coat = u_coat;
    coatRough = u_coatRoughness;
#endif
#ifdef COAT_MAPS
    coat *= texture(u_coatMap, placed(u_coatUvU, u_coatUvV, u_coatSets.x)).r;
    coatRough *= texture(u_coatRoughnessMap, placed(u_coatRoughnessUvU, u_coatRoughnessUvV, u_coatSets.y)).g;
    coatNormal = mapNormal(u_coatNormalMap, u_coatNormalScale, coatNormal, placed(u_coatNormalUvU, u_coatNormalUvV, u_coatSets.z),
                           u_coatNormalUvU, u_coatNormalUvV, u_coatSets.z);
#endif
#ifdef COAT
    coatRough = clamp(coatRough, 0.03, 1.0);
#endif
#ifdef FLOOR
    float fade = smoothstep(u_floorFade.x, u_floorFade.y, length(v_world.xz - u_floorCenter.xz));
    s.albedo *= mix(0.97, 1.02, noise3(v_world * 2.0));
#elif GRAIN != 0
    applyGrain(s, v_local * u_objectScale * u_grainScale);
    n = perturb(n, s.height, s.bump);
#endif

    vec3 diffuse = s.albedo * (1.0 - s.metallic);
    vec3 f0 = mix(vec3(0.04), s.albedo, s.metallic);
    float rough = clamp(s.roughness, 0.03, 1.0);
    float nv = max(dot(n, v), 1e-4);

    float shadow = sunShadow(n);
    vec3 light = direct(n, v, -u_sunDir, u_sunRadiance, diffuse, f0, rough) * mix(1.0, shadow, u_shadowStrength);
#ifdef CAUSTICS
    light += diffuse * projected(n) * mix(1.0, shadow, u_shadowStrength);
#endif
    for (int i = 0; i < u_sunCount; i++)
        light += direct(n, v, normalize(-u_sunLightDir[i]), u_sunLightColor[i], diffuse, f0, rough);
#ifdef POINT_LIGHTS
    for (int i = 0; i < u_lightCount; i++) {
        vec3 d = u_lightPos[i].xyz - v_world;
        float dist = length(d);
        vec3 l = d / max(dist, 1e-4);
        float range = u_lightPos[i].w;
        float q = dist / range;
        float fall = clamp(1.0 - q * q * q * q, 0.0, 1.0);
        fall = fall * fall / (dist * dist + 1.0);
        // A point light's cone takes in every direction.
        fall *= smoothstep(u_lightDir[i].w, u_lightDir[i].w + 0.08, dot(-l, u_lightDir[i].xyz));
        light += direct(n, v, l, u_lightColor[i] * fall, diffuse, f0, rough);
    }
#endif

    // Ambient: a little darker where the sun's shadow falls, so shadowed creases read.
    float ambientShadow = mix(1.0, mix(0.7, 1.0, shadow), u_shadowStrength) * occlusion;
    vec3 spec = reflection(n, v, f0, rough, nv);
    vec3 diffuseLight = light + diffuse * irradiance(n) * ambientShadow;
    vec3 color = diffuseLight + spec * ambientShadow + emission;
#ifdef COAT
    {
        // The coat reflects the surroundings itself and dims what lies under it by as much; its
        // highlights from the lights are in the light already.
        float cv = max(dot(coatNormal, v), 1e-4);
        float Fc = COAT_F0 + (1.0 - COAT_F0) * pow5(1.0 - cv);
        vec3 coatSpec = reflection(coatNormal, v, vec3(COAT_F0), coatRough, cv);
        color = light + ((color - light) * (1.0 - coat * Fc) + coat * coatSpec * ambientShadow);
    }
#endif

    float alpha = base.a;
#if defined(RIM)
    float edge = (1.0 - nv) * (1.0 - nv);
    alpha = clamp(base.a * (0.25 + 1.5 * edge), 0.0, 1.0);
    color += u_emission * edge * 2.0;
#elif defined(GLASS)
    // Glass: the body tints what is behind it, the surface reflects at full strength, more so at grazing angles.
    float fres = pow5(1.0 - nv);
    color = diffuseLight * alpha + spec * ambientShadow * (1.0 + fres * 2.0) + emission;
    alpha = mix(alpha, 1.0, fres * 0.6);
#endif

#ifdef FLOOR
    // The far floor melts into the backdrop as the backdrop pass draws it.
    color = mix(color, backdrop(-v, 0.0, SEEN_LIGHTS), fade);
#endif

#ifdef UNDER_WATER
    {
        // Seen from above, what lies under the surface is lost in the water's colour over the
        // length of the way through the water to it: from the surface, or from the eye when that is
        // under the surface too.
        float depth = u_water.x - v_world.y;
        if (depth > 0.0) {
            float through = length(u_camPos - v_world) * depth / max(u_camPos.y - v_world.y, depth);
            color = mix(u_waterColor, color, exp(-u_water.y * through));
        }
    }
#endif

#ifdef FOG
    {
        float dist = length(u_camPos - v_world);
        float f;
        if (u_fogMode == 0) f = clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 1e-3), 0.0, 1.0);
        else if (u_fogMode == 1) f = exp(-u_fogParams.x * dist);
        else f = exp(-pow(u_fogParams.x * dist, 2.0));
        color = mix(u_fogColor, color, f);
    }
#endif

    o_color = vec4(finish(color), alpha);
}
