#version 330

// From the fog colour at the horizon up to the camera's clear colour overhead (sRGB, as authored).
in vec3 ray;

uniform vec3 zenith;
uniform vec3 horizon;

out vec4 finalColor;

void main()
{
    float elevation = normalize(ray).y;
    float t = sqrt(clamp(elevation / 0.8, 0.0, 1.0));
    finalColor = vec4(mix(horizon, zenith, t), 1.0);
}
