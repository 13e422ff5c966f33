#version 330
// Base colour times the light (ambient plus the sun where the shadow map lets it through), plus emission, a rim
// light on the silhouette (the hero's, so it stands out from walls of its own colour), then distance fog.
in vec3 fragPosition;
in vec4 fragColor;
in vec3 fragLight;
in vec3 fragSun;
in vec3 fragNormal;
in vec3 fragShadow0;
in vec3 fragShadow1;

uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec4 rim;            // rgb colour, a strength; 0 = no rim
uniform vec3 cameraPosition;
uniform vec4 fogColor;       // rgb, a = 1 when fog is on
uniform vec4 fogParams;      // mode (0 linear, 1 exp, 2 exp2), density, start, end

uniform sampler2DShadow shadowMap;  // the cascades side by side
uniform vec4 shadowParams;   // cascades (0 = no shadows), split distance, fade start, shadow distance
uniform vec4 shadowTexel;    // one texel of the whole map (u, v), depth bias per cascade

out vec4 finalColor;

float fogAmount(float d)
{
    if (fogColor.a < 0.5) return 0.0;
    if (fogParams.x < 0.5) return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
    float x = fogParams.y * d;
    if (fogParams.x < 1.5) return 1.0 - exp(-x);
    return 1.0 - exp(-x * x);
}

// How much sun reaches the point: four filtered lookups half a texel apart (each already a 2x2 comparison), so the
// edge is soft over about two texels.
float sunLight(float d)
{
    if (shadowParams.x < 0.5 || d >= shadowParams.w) return 1.0;
    bool near = shadowParams.x < 1.5 || d < shadowParams.y;
    vec3 c = near ? fragShadow0 : fragShadow1;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float tiles = shadowParams.x;
    float tile = near ? 0.0 : 1.0;
    vec2 t = shadowTexel.xy;
    // Keep the taps inside this cascade's tile.
    float u = (tile + clamp(c.x, t.x * tiles, 1.0 - t.x * tiles)) / tiles;
    float z = c.z - (near ? shadowTexel.z : shadowTexel.w);
    float s = texture(shadowMap, vec3(u - 0.5 * t.x, c.y - 0.5 * t.y, z))
            + texture(shadowMap, vec3(u + 0.5 * t.x, c.y - 0.5 * t.y, z))
            + texture(shadowMap, vec3(u - 0.5 * t.x, c.y + 0.5 * t.y, z))
            + texture(shadowMap, vec3(u + 0.5 * t.x, c.y + 0.5 * t.y, z));
    s *= 0.25;
    // Fade out towards the end of the shadow distance instead of stopping at a line.
    return mix(s, 1.0, smoothstep(shadowParams.z, shadowParams.w, d));
}

void main()
{
    vec4 base = colDiffuse * fragColor;
    float d = distance(fragPosition, cameraPosition);
    vec3 light = fragLight + fragSun * sunLight(d);
    vec3 lit = base.rgb * light + emission;
    if (rim.a > 0.0) {
        float facing = clamp(dot(normalize(fragNormal), normalize(cameraPosition - fragPosition)), 0.0, 1.0);
        float edge = 1.0 - facing;
        lit = mix(lit, rim.rgb, clamp(rim.a * edge * edge, 0.0, 1.0));
    }
    float f = fogAmount(d);
    finalColor = vec4(mix(lit, fogColor.rgb, f), base.a);
}
