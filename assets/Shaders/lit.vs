#version 330

// Attribute and uniform names are the ones raylib binds automatically.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 viewProjection;  // set once per frame
uniform mat4 matModel;        // set per object
uniform mat4 normalMatrix;    // inverse-transpose of the model's rotation and scale, per object
uniform mat4 lightViewProjection;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragLight;           // position in the shadow map: uv and depth in 0..1

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    fragNormal = normalize(mat3(normalMatrix) * vertexNormal);
    // Colours are authored in sRGB; a face has one colour, so converting per vertex is exact.
    fragColor = vec4(pow(vertexColor.rgb, vec3(2.2)), vertexColor.a);
    fragLight = (lightViewProjection * world).xyz * 0.5 + 0.5;
    gl_Position = viewProjection * world;
}
