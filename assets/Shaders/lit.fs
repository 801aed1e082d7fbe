#version 330

in vec3 fragWorldPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragLight;

// Colours arrive in linear space (converted once per frame or per vertex); light and fog mix there.
uniform vec4 colDiffuse;     // the renderer's tint
uniform vec3 sunDirection;   // direction the light travels
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec2 fogRange;       // start, end
uniform vec3 viewPos;
uniform int unlit;
uniform int shadows;         // 1 when the shadow map holds this frame's casters
uniform sampler2D shadowMap;
uniform vec2 shadowTexel;    // 1 / map size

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

float lightAt(vec2 uv, float depth)
{
    return depth <= texture(shadowMap, uv).r ? 1.0 : 0.0;
}

// Four comparisons blended by the position between texels: edges come out soft, not stepped.
float sunVisible(float bias)
{
    vec3 p = fragLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    vec2 t = p.xy / shadowTexel - 0.5;
    vec2 f = fract(t);
    vec2 base = (floor(t) + 0.5) * shadowTexel;
    float d = p.z - bias;
    float a = lightAt(base, d);
    float b = lightAt(base + vec2(shadowTexel.x, 0.0), d);
    float c = lightAt(base + vec2(0.0, shadowTexel.y), d);
    float e = lightAt(base + shadowTexel, d);
    float lit = mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
    // Fade out towards the map's border so its end is not a line on the street.
    vec2 edge = min(p.xy, 1.0 - p.xy);
    return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
}

void main()
{
    vec4 base = fragColor * colDiffuse;
    vec3 lit;
    if (unlit != 0) {
        lit = base.rgb;
    } else {
        vec3 n = normalize(fragNormal);
        float facing = dot(n, -sunDirection);
        float diffuse = max(facing, 0.0);
        if (shadows != 0 && diffuse > 0.0) diffuse *= sunVisible(0.0015 + 0.003 * (1.0 - facing));
        // Sky above, a darker bounce from the ground below: faces turned away from the sun keep their shape.
        float hemi = 0.75 + 0.25 * n.y;
        lit = base.rgb * (ambientColor * hemi + sunColor * diffuse);
    }
    float dist = distance(fragWorldPos, viewPos);
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    vec3 color = mix(lit, fogColor, fog);
    finalColor = vec4(toDisplay(color), base.a);
}
