#version 330

in vec3 fragWorldPos;
in vec4 fragColor;

uniform vec3 fogColor;       // linear
uniform vec2 fogRange;       // start, end
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    float dist = distance(fragWorldPos, viewPos);
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(pow(mix(fragColor.rgb, fogColor, fog), vec3(1.0 / 2.2)), fragColor.a);
}
