// Shared by the surface, backdrop and effect shaders.

// How strongly the studio's light panels show where the backdrop is seen directly.
const float SEEN_LIGHTS = 0.08;
const float PI = 3.14159265;

uniform vec3 u_skyColor;
uniform vec3 u_horizonColor;
uniform vec3 u_groundColor;
uniform float u_ambientIntensity;
uniform vec3 u_ambientLight;
uniform vec2 u_backdropTurn;    // cosine and sine of the backdrop's turn about +y
uniform int u_backdropKind;     // 0 studio, 1 sky
uniform vec3 u_sunDir;          // direction the sunlight travels
uniform vec3 u_sunRadiance;

float hash13(vec3 p) {
    p = fract(p * 0.1031);
    p += dot(p, p.zyx + 31.32);
    return fract((p.x + p.y) * p.z);
}

float noise3(vec3 p) {
    vec3 i = floor(p), f = fract(p);
    vec3 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash13(i), hash13(i + vec3(1, 0, 0)), u.x),
                   mix(hash13(i + vec3(0, 1, 0)), hash13(i + vec3(1, 1, 0)), u.x), u.y),
               mix(mix(hash13(i + vec3(0, 0, 1)), hash13(i + vec3(1, 0, 1)), u.x),
                   mix(hash13(i + vec3(0, 1, 1)), hash13(i + vec3(1, 1, 1)), u.x), u.y), u.z);
}

float fbm(vec3 p) {
    float s = 0.0, a = 0.5;
    for (int i = 0; i < 4; i++) { s += a * noise3(p); p = p * 2.03 + 17.1; a *= 0.5; }
    return s;
}

// Per-pixel noise that does not swim across the screen: spreads shadow and occlusion samples.
float interleavedGradient(vec2 pixel) {
    return fract(52.9829189 * fract(dot(pixel, vec2(0.06711056, 0.00583715))));
}

// Turns by the angle whose cosine and sine are given: they come worked out, as a sine or a
// cosine taken on every pixel costs a software renderer dearly.
vec3 turnY(vec3 d, vec2 cs) {
    return vec3(cs.x * d.x + cs.y * d.z, d.y, -cs.y * d.x + cs.x * d.z);
}

// x to the fifth, by multiplying: pow() is a logarithm and an exponential.
float pow5(float x) {
    float x2 = x * x;
    return x2 * x2 * x;
}

// A soft-edged rectangle seen in direction d: the studio's light panels. Blur widens with roughness.
float panel(vec3 d, vec3 centre, vec3 right, vec3 up, vec2 halfSize, float blur) {
    float facing = dot(d, centre);
    if (facing <= 0.0) return 0.0;
    vec3 q = d / facing - centre;
    vec2 uv = vec2(dot(q, right), dot(q, up));
    vec2 e = smoothstep(halfSize + blur, halfSize - blur * 0.5, abs(uv));
    return e.x * e.y;
}

// The surroundings seen along direction d, as light; roughness 0 is mirror sharp, 1 is the average.
// The studio's light panels shine at full strength in reflections, but only at `lights` of it where
// the backdrop itself is seen, or they would stand as bright bars behind the model.
vec3 backdrop(vec3 d, float roughness, float lights) {
    d = turnY(normalize(d), u_backdropTurn);
    float y = d.y;
    float blur = 0.02 + roughness * roughness * 1.2;
    vec3 col;
    if (u_backdropKind == 1) {
        float up = clamp(y, 0.0, 1.0);
        col = mix(u_horizonColor, u_skyColor, pow(up, 0.45));
        col = mix(col, u_groundColor, smoothstep(0.02 + blur * 0.3, -0.12 - blur, y));
        vec3 s = -turnY(u_sunDir, u_backdropTurn);
        float sd = max(dot(d, s), 0.0);
        col += u_sunRadiance * (pow(sd, mix(900.0, 8.0, roughness)) * mix(6.0, 0.3, roughness) + pow(sd, 6.0) * 0.06);
    } else {
        // A cyclorama: a smooth sweep from the floor up into a soft grey wall, lit by a large
        // overhead box and two strip lights, so that curved metal shows long clean highlights.
        float up = smoothstep(-0.05 - blur * 0.5, 0.85, y);
        col = mix(u_horizonColor, u_skyColor, up);
        col = mix(col, u_groundColor, smoothstep(0.0, -0.35 - blur, y));
        float keyBox = panel(d, normalize(vec3(0.15, 1.0, -0.25)), vec3(1, 0, 0), normalize(vec3(0, 0.25, 1.0)), vec2(0.55, 0.4), blur);
        float stripL = panel(d, normalize(vec3(-1.0, 0.35, -0.4)), normalize(vec3(0.4, 0, -1.0)), vec3(0, 1, 0), vec2(0.09, 0.55), blur);
        float stripR = panel(d, normalize(vec3(1.0, 0.25, 0.6)), normalize(vec3(-0.6, 0, 1.0)), vec3(0, 1, 0), vec2(0.07, 0.5), blur);
        float energy = mix(1.0, 0.25, roughness) * lights;
        col += vec3(1.0, 0.98, 0.95) * (keyBox * 2.4 + stripL * 1.8 + stripR * 1.2) * energy;
    }
    return col;
}

// Light arriving at a surface of normal n from the whole surroundings.
vec3 irradiance(vec3 n) {
    vec3 m = turnY(n, u_backdropTurn);
    float t = m.y * 0.5 + 0.5;
    vec3 hemi = mix(u_groundColor * 0.9, mix(u_horizonColor, u_skyColor, 0.5) * 1.05, t);
    if (u_backdropKind == 0) hemi += vec3(0.42) * smoothstep(-0.2, 1.0, m.y) + vec3(0.12) * max(-m.x, 0.0);
    return hemi * u_ambientIntensity + u_ambientLight;
}

// Filmic curve (a fitted approximation of the common cinema transform).
vec3 filmic(vec3 x) {
    const float a = 2.51, b = 0.03, c = 2.43, d = 0.59, e = 0.14;
    return clamp((x * (a * x + b)) / (x * (c * x + d) + e), 0.0, 1.0);
}

vec3 toSrgb(vec3 c) {
    c = max(c, vec3(0.0));
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
}

float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

// The tone curve when no effect asks for another: a gentle shoulder, no wider range.
vec3 shoulder(vec3 c) { return c / (1.0 + luma(c) * 0.25); }

// Where a scene shader's colour goes: on to the effects in linear light, or, with none switched
// on, straight to an sRGB image as display light, the composite's curve applied here.
uniform bool u_toDisplay;
uniform float u_displayExposure;

vec3 finish(vec3 c) { return u_toDisplay ? clamp(shoulder(c * u_displayExposure), 0.0, 1.0) : c; }

// The backdrop baked at five roughness levels, stacked in one image (see environment.frag).
uniform sampler2D u_environment;

vec3 environment(vec3 d, float roughness) {
    d = normalize(d);
    vec2 uv = vec2(atan(d.z, d.x) / (2.0 * PI) + 0.5, acos(clamp(d.y, -1.0, 1.0)) / PI);
    float level = clamp(roughness, 0.0, 1.0) * 4.0;
    float l0 = min(floor(level), 3.0);
    float t = level - l0;
    float y = uv.y * (1.0 - 2.0 / 128.0) + 1.0 / 128.0;
    vec3 a = texture(u_environment, vec2(uv.x, (l0 + y) / 5.0)).rgb;
    vec3 b = texture(u_environment, vec2(uv.x, (l0 + 1.0 + y) / 5.0)).rgb;
    return mix(a, b, t);
}
