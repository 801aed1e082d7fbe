#version 330

// The first edge-smoothing pass: pixels whose neighbourhood is flat keep their colour, and the depth
// they write keeps the second pass (fxaa.fs) off them; edge pixels are left for that pass. The test
// is the same as fxaa.fs's, so between them every pixel is written once, as a single pass would.

uniform sampler2D texture0;

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 centre = texelFetch(texture0, p, 0).rgb;
    float lM = luma(centre);
    float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin >= max(0.03, lMax * 0.125)) discard;
    finalColor = vec4(centre, 1.0);
}
