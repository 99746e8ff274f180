// Linear view depth from the depth buffer; works for reversed (1 near, 0 far) and ordinary depth.
uniform sampler2D u_depth;
uniform vec2 u_nearFar;
uniform bool u_reversedDepth;
uniform vec2 u_tanHalf;  // tan of half the field of view, across and up

// Linear view depth of a depth-buffer value.
float linearDepth(float d) {
    float n = u_nearFar.x, f = u_nearFar.y;
    if (u_reversedDepth) return n * f / (d * (f - n) + n);
    float z = d * 2.0 - 1.0;
    return 2.0 * n * f / ((f + n) - z * (f - n));
}

float viewDepth(vec2 uv) { return linearDepth(texture(u_depth, uv).r); }

bool isFar(vec2 uv) {
    float d = texture(u_depth, uv).r;
    return u_reversedDepth ? d <= 0.0 : d >= 1.0;
}

vec3 viewPosition(vec2 uv) {
    float z = viewDepth(uv);
    return vec3((uv * 2.0 - 1.0) * u_tanHalf * z, z);
}
