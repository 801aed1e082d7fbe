#version 330

in vec3 fragWorldPos;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;     // the renderer's tint
uniform vec3 sunDirection;   // direction the light travels
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec2 fogRange;       // start, end
uniform vec3 viewPos;
uniform int unlit;

out vec4 finalColor;

// Colours are authored in sRGB; light and fog mix in linear space so shading stays even.
vec3 toLinear(vec3 c) { return pow(c, vec3(2.2)); }
vec3 toSrgb(vec3 c) { return pow(c, vec3(1.0 / 2.2)); }

void main()
{
    vec4 base = fragColor * colDiffuse;
    vec3 albedo = toLinear(base.rgb);
    vec3 lit;
    if (unlit != 0) {
        lit = albedo;
    } else {
        vec3 n = normalize(fragNormal);
        float diffuse = max(dot(n, -sunDirection), 0.0);
        // Sky above, a darker bounce from the ground below: faces turned away from the sun keep their shape.
        float hemi = 0.75 + 0.25 * n.y;
        lit = albedo * (toLinear(ambientColor) * hemi + toLinear(sunColor) * diffuse);
    }
    float dist = distance(fragWorldPos, viewPos);
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    vec3 color = mix(lit, toLinear(fogColor), fog);
    finalColor = vec4(toSrgb(color), base.a);
}
