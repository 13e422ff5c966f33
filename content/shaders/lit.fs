#version 330
// Base colour times the vertex light, plus emission, a rim light on the silhouette (the hero's, so it stands out
// from walls of its own colour), then distance fog.
in vec3 fragPosition;
in vec4 fragColor;
in vec3 fragLight;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec4 rim;            // rgb colour, a strength; 0 = no rim
uniform vec3 cameraPosition;
uniform vec4 fogColor;       // rgb, a = 1 when fog is on
uniform vec4 fogParams;      // mode (0 linear, 1 exp, 2 exp2), density, start, end

out vec4 finalColor;

float fogAmount(float d)
{
    if (fogColor.a < 0.5) return 0.0;
    if (fogParams.x < 0.5) return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
    float x = fogParams.y * d;
    if (fogParams.x < 1.5) return 1.0 - exp(-x);
    return 1.0 - exp(-x * x);
}

void main()
{
    vec4 base = colDiffuse * fragColor;
    vec3 lit = base.rgb * fragLight + emission;
    if (rim.a > 0.0) {
        float facing = clamp(dot(normalize(fragNormal), normalize(cameraPosition - fragPosition)), 0.0, 1.0);
        float edge = 1.0 - facing;
        lit = mix(lit, rim.rgb, clamp(rim.a * edge * edge, 0.0, 1.0));
    }
    float f = fogAmount(distance(fragPosition, cameraPosition));
    finalColor = vec4(mix(lit, fogColor.rgb, f), base.a);
}
