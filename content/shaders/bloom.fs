#version 330
// Bloom in one small pass: nine bilinear taps of the scene around each pixel of a quarter-size target, each kept
// only where it is brighter than the threshold.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;        // one texel of the quarter-size target, in the scene's texture coordinates
uniform float threshold;
out vec4 finalColor;

vec3 bright(vec2 uv)
{
    vec3 c = texture(texture0, uv).rgb;
    float b = max(c.r, max(c.g, c.b));
    return c * (max(b - threshold, 0.0) / max(b, 0.0001));
}

void main()
{
    vec3 c = bright(fragTexCoord) * 0.2;
    c += bright(fragTexCoord + texel * vec2(0.75, 0.75)) * 0.125;
    c += bright(fragTexCoord + texel * vec2(-0.75, 0.75)) * 0.125;
    c += bright(fragTexCoord + texel * vec2(0.75, -0.75)) * 0.125;
    c += bright(fragTexCoord + texel * vec2(-0.75, -0.75)) * 0.125;
    c += bright(fragTexCoord + texel * vec2(1.75, 0.0)) * 0.075;
    c += bright(fragTexCoord + texel * vec2(-1.75, 0.0)) * 0.075;
    c += bright(fragTexCoord + texel * vec2(0.0, 1.75)) * 0.075;
    c += bright(fragTexCoord + texel * vec2(0.0, -1.75)) * 0.075;
    finalColor = vec4(c, 1.0);
}
