#version 330

// The edge-smoothing passes: one quad over the whole screen at a depth of the pass's own, so the
// depth test can pick which pixels a pass shades.
in vec3 vertexPosition;

uniform float passDepth;     // -1 nearest .. 1 farthest

void main()
{
    gl_Position = vec4(vertexPosition.xy, passDepth, 1.0);
}
