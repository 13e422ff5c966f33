#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 cameraPosition;
uniform vec4 fogColor;
uniform vec4 fogParams;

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
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float f = fogAmount(distance(fragPosition, cameraPosition));
    finalColor = vec4(mix(c.rgb, fogColor.rgb, f), c.a * (1.0 - f * 0.6));
}
