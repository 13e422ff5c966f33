#version 330
// Shadow casters write depth only; the colour is thrown away.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
