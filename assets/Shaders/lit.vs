#version 330

// Attribute and uniform names are the ones raylib binds automatically.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 viewProjection;  // set once per frame
uniform mat4 matModel;        // set per object

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    // Inverse-transpose keeps normals right under non-uniform scale.
    fragNormal = normalize(transpose(inverse(mat3(matModel))) * vertexNormal);
    fragColor = vertexColor;
    gl_Position = viewProjection * world;
}
