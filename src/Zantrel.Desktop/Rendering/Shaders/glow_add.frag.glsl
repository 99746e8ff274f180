// The highlight glow added onto a finished picture, as the composite adds it.
#include "highlight.glsl"
in vec2 v_uv;
out vec4 o_color;
void main() { o_color = vec4(highlight(v_uv), 0.0); }
