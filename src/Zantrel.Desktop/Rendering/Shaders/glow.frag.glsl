// A highlighted part drawn flat in its glow colour, only where it is in sight: whatever stands
// in front of it in the scene's depth keeps its glow from showing through.
#include "depth.glsl"
out vec4 o_color;
uniform vec4 u_glowColor;
uniform vec2 u_maskSize;
void main() {
    float scene = viewDepth(gl_FragCoord.xy / u_maskSize);
    if (linearDepth(gl_FragCoord.z) > scene * 1.01 + 0.02) discard;
    o_color = vec4(u_glowColor.rgb, 1.0);
}
