// One triangle that covers the screen; no vertex buffer is needed.
out vec2 v_uv;
uniform float u_depthZ;   // where the triangle sits in depth, for the backdrop behind everything
void main() {
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
    v_uv = p;
    gl_Position = vec4(p * 2.0 - 1.0, u_depthZ, 1.0);
}
