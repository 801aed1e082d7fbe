#version 330

// A text outline in one pass: the glyph's coverage read at eight points around the pixel, a step of
// the outline's width apart, combined as eight layers of the outline colour blended one over the
// other would be. A read that falls outside the glyph's own rectangle of the atlas counts as empty,
// as it would for a copy of the glyph drawn moved by that step.

in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 glyphRect;  // the glyph's own rectangle in the atlas: min, max

uniform sampler2D texture0;
uniform vec2 outlineStep;    // the outline's width in atlas units, across and down

out vec4 finalColor;

float coverage(vec2 offset)
{
    vec2 uv = fragTexCoord - offset;
    vec2 inside = step(glyphRect.xy, uv) * step(uv, glyphRect.zw);
    return texture(texture0, uv).a * inside.x * inside.y;
}

void main()
{
    const float d = 0.70710678;
    float a = fragColor.a;
    float clear = (1.0 - a * coverage(vec2(outlineStep.x, 0.0)))
        * (1.0 - a * coverage(vec2(d * outlineStep.x, d * outlineStep.y)))
        * (1.0 - a * coverage(vec2(0.0, outlineStep.y)))
        * (1.0 - a * coverage(vec2(-d * outlineStep.x, d * outlineStep.y)))
        * (1.0 - a * coverage(vec2(-outlineStep.x, 0.0)))
        * (1.0 - a * coverage(vec2(-d * outlineStep.x, -d * outlineStep.y)))
        * (1.0 - a * coverage(vec2(0.0, -outlineStep.y)))
        * (1.0 - a * coverage(vec2(d * outlineStep.x, -d * outlineStep.y)));
    finalColor = vec4(fragColor.rgb, 1.0 - clear);
}
