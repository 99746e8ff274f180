// From scene light to display colour: exposure, bloom, occlusion, shafts, tone curve, vignette.
#include "common.glsl"
#include "interface.glsl"
#include "highlight.glsl"
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_scene;
uniform sampler2D u_bloom;
uniform sampler2D u_occlusion;
uniform sampler2D u_shafts;
uniform sampler2D u_exposureTex;
uniform bool u_useBloom;
uniform bool u_useOcclusion;
uniform bool u_useShafts;
uniform bool u_useAdaptation;
uniform bool u_useGlow;
uniform bool u_toneMapping;
uniform float u_bloomIntensity;
uniform float u_exposure;       // linear scale
uniform vec3 u_shaftColor;
uniform vec3 u_vignetteColor;
uniform float u_vignette;
uniform float u_aspect;
void main() {
    vec3 c = texture(u_scene, v_uv).rgb;
    if (u_useOcclusion) c *= texture(u_occlusion, v_uv).r;
    if (u_useBloom) c += texture(u_bloom, v_uv).rgb * u_bloomIntensity;
    if (u_useShafts) c += texture(u_shafts, v_uv).rgb * u_shaftColor;
    float exposure = u_exposure;
    if (u_useAdaptation) exposure *= exp2(texture(u_exposureTex, vec2(0.5)).r);
    c *= exposure;
    if (u_toneMapping) c = filmic(c);
    else c = shoulder(c);
    if (u_useGlow) c += highlight(v_uv);
    vec2 q = (v_uv - 0.5) * vec2(u_aspect, 1.0);
    float vig = smoothstep(0.35, 1.25, length(q)) * u_vignette;
    c = mix(c, u_vignetteColor, vig);
    c = toSrgb(clamp(c, 0.0, 1.0));
    c += (interleavedGradient(gl_FragCoord.xy) - 0.5) / 255.0;
    // Brightness rides in alpha for the edge smoothing after; with the interface laid on, this is the last pass.
    o_color = u_useInterface ? vec4(underInterface(c, v_uv), 1.0) : vec4(c, luma(c));
}
