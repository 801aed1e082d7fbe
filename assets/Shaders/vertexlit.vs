#version 330

// Low and Medium quality: the models are flat-shaded, so sun and sky light worked out at the
// corners of a face are the light of the whole face. Only the fog varies across it, and it is
// finished per pixel from the interpolated world position (the ground and road are big faces).
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 viewProjection;
uniform mat4 matModel;
uniform mat4 normalMatrix;
uniform vec4 colDiffuse;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform int unlit;

out vec3 fragWorldPos;
out vec4 fragColor;          // lit, linear

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    vec4 base = vec4(pow(vertexColor.rgb, vec3(2.2)), vertexColor.a) * colDiffuse;
    vec3 lit = base.rgb;
    if (unlit == 0) {
        vec3 n = normalize(mat3(normalMatrix) * vertexNormal);
        float diffuse = max(dot(n, -sunDirection), 0.0);
        float hemi = 0.75 + 0.25 * n.y;
        lit = base.rgb * (ambientColor * hemi + sunColor * diffuse);
    }
    fragColor = vec4(lit, base.a);
    gl_Position = viewProjection * world;
}
