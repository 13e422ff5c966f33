#version 330
// A sky gradient by view direction, with a soft glow around the sun.
uniform vec2 resolution;
uniform vec3 cameraRight;
uniform vec3 cameraUp;
uniform vec3 cameraForward;
uniform vec2 tanHalfFov;     // horizontal, vertical
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;
uniform vec3 sunDirection;
uniform vec3 sunColor;

out vec4 finalColor;

void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalfFov.x + cameraUp * ndc.y * tanHalfFov.y);
    float y = dir.y;
    vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyBottom, pow(clamp(-y, 0.0, 1.0), 0.4));
    float s = max(dot(dir, -sunDirection), 0.0);
    c += sunColor * (pow(s, 400.0) * 0.9 + pow(s, 12.0) * 0.12);
    finalColor = vec4(c, 1.0);
}
