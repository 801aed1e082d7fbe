#version 330

// A glyph quad grown by the outline's width on every side. The depth, which 2D drawing does not
// use, carries which corner this is and the size of the glyph's own rectangle in the atlas, in
// texels: ((width * 4096 + height) * 4 + corner), corners 0 top-left, 1 bottom-left, 2 bottom-right,
// 3 top-right. From those each corner works out the same rectangle for the pixels between.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec2 outlineStep;    // the outline's width in atlas units, across and down
uniform vec2 atlasTexel;     // one texel in atlas units

out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec4 glyphRect;

void main()
{
    float code = vertexPosition.z;
    float corner = mod(code, 4.0);
    float rest = floor(code / 4.0);
    vec2 size = vec2(floor(rest / 4096.0), mod(rest, 4096.0)) * atlasTexel;
    vec2 far = vec2(corner >= 1.5 ? 1.0 : 0.0, (corner > 0.5 && corner < 2.5) ? 1.0 : 0.0);
    vec2 rectMin = mix(vertexTexCoord + outlineStep, vertexTexCoord - size - outlineStep, far);
    glyphRect = vec4(rectMin, rectMin + size);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
}
