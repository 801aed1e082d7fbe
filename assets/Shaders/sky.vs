#version 330

// A screen-covering quad at the far plane: it shows only where nothing else was drawn.
in vec3 vertexPosition;

uniform vec3 rayForward;   // camera forward
uniform vec3 rayRight;     // camera right scaled to the screen's half width at distance 1
uniform vec3 rayUp;        // camera up scaled to the screen's half height at distance 1

out vec3 ray;

void main()
{
    ray = rayForward + rayRight * vertexPosition.x + rayUp * vertexPosition.y;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
