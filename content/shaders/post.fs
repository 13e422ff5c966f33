#version 330
// The final image: lens distortion, bloom, exposure, contrast, colour filter, saturation, vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;     // the scene
uniform sampler2D bloomTexture; // blurred bright parts
uniform float bloomIntensity;
uniform vec3 bloomTint;
uniform float exposure;         // multiplier (2^stops)
uniform float contrast;         // -100..100
uniform vec3 colorFilter;
uniform float saturation;       // -100..100
uniform float vignetteIntensity;
uniform float vignetteSmoothness;
uniform vec3 vignetteColor;
uniform vec4 distortion;        // intensity, 1/scale, centre x, centre y
uniform float aspect;

out vec4 finalColor;

void main()
{
    vec2 centre = distortion.zw;
    vec2 d = (fragTexCoord - centre) * 2.0;
    float r2 = dot(d * vec2(aspect, 1.0), d * vec2(aspect, 1.0)) / (1.0 + aspect * aspect) * 2.0;
    vec2 uv = centre + d * 0.5 * distortion.y * (1.0 + distortion.x * 0.35 * r2);
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }

    vec3 c = texture(texture0, uv).rgb;
    c += texture(bloomTexture, uv).rgb * bloomIntensity * bloomTint;
    c *= exposure;
    c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
    c *= colorFilter;
    float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(lum), c, 1.0 + saturation / 100.0);

    vec2 v = abs(fragTexCoord - centre) * vignetteIntensity * 3.0;
    v.x *= aspect;
    float vf = pow(clamp(1.0 - dot(v, v), 0.0, 1.0), max(vignetteSmoothness * 5.0, 0.01));
    c *= mix(vignetteColor, vec3(1.0), vf);
    finalColor = vec4(max(c, 0.0), 1.0);
}
