// Smooths stair-stepped edges by blending along the edge direction (brightness in alpha).
in vec2 v_uv;
out vec4 o_color;
uniform sampler2D u_source;
uniform vec2 u_texel;
#include "interface.glsl"

// Brightness at a point: kept in alpha by the composite, or, for an image without it
// (LUMA_FROM_COLOUR), worked out from the colour.
float lumaAt(vec2 uv) {
#ifdef LUMA_FROM_COLOUR
    return dot(texture(u_source, uv).rgb, vec3(0.299, 0.587, 0.114));
#else
    return texture(u_source, uv).a;
#endif
}

vec3 smoothed() {
    vec3 rgbM = texture(u_source, v_uv).rgb;
    float lM = lumaAt(v_uv);
    float lNW = lumaAt(v_uv + vec2(-1, -1) * u_texel);
    float lNE = lumaAt(v_uv + vec2(1, -1) * u_texel);
    float lSW = lumaAt(v_uv + vec2(-1, 1) * u_texel);
    float lSE = lumaAt(v_uv + vec2(1, 1) * u_texel);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.0312, lMax * 0.125)) return rgbM;
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * 0.125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * u_texel;
    vec3 a = 0.5 * (texture(u_source, v_uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(u_source, v_uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(u_source, v_uv - dir * 0.5).rgb + texture(u_source, v_uv + dir * 0.5).rgb);
    float lB = dot(b, vec3(0.2126, 0.7152, 0.0722));
    return (lB < lMin || lB > lMax) ? a : b;
}

void main() { o_color = vec4(underInterface(smoothed(), v_uv), 1.0); }
