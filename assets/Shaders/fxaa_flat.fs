#version 330
#extension GL_ARB_derivative_control : enable

// The first edge-smoothing pass: pixels whose neighbourhood is flat keep their colour, and the depth
// they write keeps the second pass (fxaa.fs) off them; edge pixels are left for that pass.
//
// Where pixel-exact derivatives are there, the test is made for each 2×2 block of pixels the
// rasteriser shades together, over the 4×4 texels around it: every pixel reads its own texel and
// the three beyond its corner of the block, and the four share their findings through the
// derivatives (the neighbour's value is one's own plus or minus the difference to it). Four reads a
// pixel instead of five; and as the 4×4 texels hold each pixel's own neighbourhood, a block found
// flat holds only pixels fxaa.fs's test finds flat too: between them the passes write every pixel
// once, as fxaa.fs alone would.

uniform sampler2D texture0;

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
float lumaAt(ivec2 p, ivec2 last) { return luma(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb); }

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 centre = texelFetch(texture0, p, 0).rgb;
    float lM = luma(centre);
#ifdef GL_ARB_derivative_control
    // Which pixel of its block this is: the blocks start on even or odd rows depending on how the
    // view is flipped, which the difference in parity across a block tells (+1: even first).
    vec2 parity = vec2(p & 1);
    vec2 start = vec2(dFdxFine(parity.x), dFdyFine(parity.y));
    // -1 on the block's left column and lower row, +1 on the others: the way out of the block.
    vec2 place = mix(1.0 - parity, parity, step(0.0, start));
    ivec2 outward = ivec2(place * 2.0 - 1.0);
    float lX = lumaAt(p + ivec2(outward.x, 0), last);
    float lY = lumaAt(p + ivec2(0, outward.y), last);
    float lD = lumaAt(p + outward, last);
    vec2 range = vec2(min(min(lM, lX), min(lY, lD)), max(max(lM, lX), max(lY, lD)));
    // A derivative is right minus left, upper minus lower: the left pixel adds it to reach the right.
    vec2 other = range - float(outward.x) * dFdxFine(range);
    range = vec2(min(range.x, other.x), max(range.y, other.y));
    other = range - float(outward.y) * dFdyFine(range);
    range = vec2(min(range.x, other.x), max(range.y, other.y));
    float lMin = range.x, lMax = range.y;
#else
    float lNW = lumaAt(p + ivec2(-1, -1), last);
    float lNE = lumaAt(p + ivec2(1, -1), last);
    float lSW = lumaAt(p + ivec2(-1, 1), last);
    float lSE = lumaAt(p + ivec2(1, 1), last);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
#endif
    // The same test as fxaa.fs's.
    if (lMax - lMin >= max(0.03, lMax * 0.125)) discard;
    finalColor = vec4(centre, 1.0);
}
