#version 330

// Edge smoothing for displays without multisampling: find the local edge direction from the
// luma of the four diagonal neighbours and blend a few samples along it. The five neighbourhood
// reads are whole texels (no filtering, which a software rasteriser pays dearly for); only edge
// pixels take the filtered samples along the edge. This is the second pass: fxaa_flat.fs has
// written the flat pixels already and the depth test keeps this one to the rest (a software
// rasteriser runs both sides of a branch, so the filtered reads would otherwise cost every pixel).

uniform sampler2D texture0;
uniform vec2 texelSize;

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }

void main()
{
    vec2 uv = gl_FragCoord.xy * texelSize;
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    // The view fills the screen pixel for pixel, rows in the same order as its texture's.
    vec3 centre = texelFetch(texture0, p, 0).rgb;
    float lM = luma(centre);
    float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));

    // Flat areas keep their pixel as it is.
    if (lMax - lMin < max(0.03, lMax * 0.125)) {
        finalColor = vec4(centre, 1.0);
        return;
    }

    vec2 dir = vec2((lSW + lSE) - (lNW + lNE), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

    vec3 near = 0.5 * (at(uv - dir * (1.0 / 6.0)) + at(uv + dir * (1.0 / 6.0)));
    vec3 wide = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
    float lWide = luma(wide);
    // The wide blend reached across another edge: fall back to the near one.
    finalColor = vec4((lWide < lMin || lWide > lMax) ? near : wide, 1.0);
}
