#version 330
// One-pass soft blur for bloom: nine bilinear taps in a ring around the centre (each tap averages four texels).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;   // one texel of the source
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.2;
    c += texture(texture0, fragTexCoord + texel * vec2(1.5, 1.5)).rgb * 0.125;
    c += texture(texture0, fragTexCoord + texel * vec2(-1.5, 1.5)).rgb * 0.125;
    c += texture(texture0, fragTexCoord + texel * vec2(1.5, -1.5)).rgb * 0.125;
    c += texture(texture0, fragTexCoord + texel * vec2(-1.5, -1.5)).rgb * 0.125;
    c += texture(texture0, fragTexCoord + texel * vec2(3.5, 0.0)).rgb * 0.075;
    c += texture(texture0, fragTexCoord + texel * vec2(-3.5, 0.0)).rgb * 0.075;
    c += texture(texture0, fragTexCoord + texel * vec2(0.0, 3.5)).rgb * 0.075;
    c += texture(texture0, fragTexCoord + texel * vec2(0.0, -3.5)).rgb * 0.075;
    finalColor = vec4(c, 1.0);
}
