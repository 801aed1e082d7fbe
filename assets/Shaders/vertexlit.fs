#version 330

in vec3 fragWorldPos;
in vec4 fragColor;

uniform vec3 fogColor;       // linear
uniform vec2 fogRange;       // start, end
uniform vec3 viewPos;

out vec4 finalColor;

// Linear to display (gamma 2.2) without pow, which a software rasteriser works out slowly per pixel:
// a fit from x^(1/2), x^(3/8) and x^(5/8), three square roots, within a tenth of an 8-bit step.
vec3 toDisplay(vec3 c)
{
    vec3 h = sqrt(max(c, vec3(0.0)));
    vec3 q = sqrt(h);
    vec3 e = sqrt(q);
    return 0.98384283 * h + 0.19575500 * q * e - 0.17987080 * h * e;
}

void main()
{
    float dist = distance(fragWorldPos, viewPos);
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(toDisplay(mix(fragColor.rgb, fogColor, fog)), fragColor.a);
}
