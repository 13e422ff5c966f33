#version 330
// Lit surfaces. Light is worked out per vertex (the level's blocks have flat faces, so this matches per-pixel
// lighting there and costs far less on software GL); fog needs the distance, so the position goes on.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

uniform float unlit;
uniform vec3 sunDirection;   // the direction the light travels
uniform vec3 sunColor;       // colour times intensity
uniform vec3 ambientSky;
uniform vec3 ambientEquator;
uniform vec3 ambientGround;

out vec3 fragPosition;
out vec4 fragColor;
out vec3 fragLight;
out vec3 fragNormal;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragColor = vertexColor;
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragNormal = n;
    if (unlit > 0.5) {
        fragLight = vec3(1.0);
    } else {
        float up = n.y;
        vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
        float ndl = dot(n, -sunDirection);
        // A little wrap so faces just past the terminator do not go flat.
        float diffuse = max(ndl * 0.85 + 0.15, 0.0) * step(0.0, ndl + 0.18);
        fragLight = ambient + sunColor * diffuse;
    }
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
