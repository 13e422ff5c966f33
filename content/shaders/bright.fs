#version 330
// Bloom's first step: keep only what is brighter than the threshold.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float b = max(c.r, max(c.g, c.b));
    float k = max(b - threshold, 0.0) / max(b, 0.0001);
    finalColor = vec4(c * k, 1.0);
}
