// A highlighted part drawn flat in its glow colour where it is in sight. Where something stands in
// front of it in the scene's depth, it marks only its outline (alpha one half, no colour), so the
// halo keeps off what lies over the part (a hose across a selected tray) as well as showing
// nothing through a wall. The mask is drawn with the larger of each channel kept.
#include "depth.glsl"
out vec4 o_color;
uniform vec4 u_glowColor;
uniform vec2 u_maskSize;
void main() {
    float depth = linearDepth(gl_FragCoord.z);
    float scene = viewDepth(gl_FragCoord.xy / u_maskSize);
    // The scene's depth is read a fraction of this pixel away from where the part lies in it, so
    // the part's own surface may read nearer by up to its slope across the pixel. Anything nearer
    // still stands in front of it, even just in front, as a post round the shank of its screw.
    bool hidden = depth > scene + fwidth(depth) + scene * 0.003;
    o_color = hidden ? vec4(0.0, 0.0, 0.0, 0.5) : vec4(u_glowColor.rgb, 1.0);
}
