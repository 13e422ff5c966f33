#version 330
// One sun (Lambert with a soft wrap), three-colour ambient, emission and distance fog.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float unlit;

uniform vec3 sunDirection;   // the direction the light travels
uniform vec3 sunColor;       // colour times intensity
uniform vec3 ambientSky;
uniform vec3 ambientEquator;
uniform vec3 ambientGround;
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
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 lit;
    if (unlit > 0.5) {
        lit = base.rgb;
    } else {
        float up = n.y;
        vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
        float ndl = dot(n, -sunDirection);
        float diffuse = max(ndl * 0.85 + 0.15, 0.0) * step(0.0, ndl + 0.18);
        lit = base.rgb * (ambient + sunColor * diffuse);
    }
    lit += emission;
    float f = fogAmount(distance(fragPosition, cameraPosition));
    finalColor = vec4(mix(lit, fogColor.rgb, f), base.a);
}
