#version 330

// Shadow casters seen from the sun: depth only.
in vec3 vertexPosition;

uniform mat4 lightViewProjection;
uniform mat4 matModel;

void main()
{
    gl_Position = lightViewProjection * (matModel * vec4(vertexPosition, 1.0));
}
