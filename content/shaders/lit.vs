#version 330
// Lit surfaces. Light is worked out per vertex (the level's blocks have flat faces, so this matches per-pixel
// lighting there and costs far less on software GL); fog needs the distance, so the position goes on. The sun's
// share is kept apart from the ambient one so the shadow can take it away per pixel; the shadow-map coordinates are
// exact per vertex (the sun's projection is orthographic), taken from the position pushed out along the normal so a
// surface does not shadow itself.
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

uniform mat4 shadowMatrix0;  // world to the near cascade's map: x, y, depth in [0, 1]
uniform mat4 shadowMatrix1;  // world to the far cascade's map
uniform vec4 shadowOffset;   // normal offset per cascade (world units), then 0, 0

out vec3 fragPosition;
out vec4 fragColor;
out vec3 fragLight;
out vec3 fragSun;
out vec3 fragNormal;
out vec3 fragShadow0;
out vec3 fragShadow1;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragColor = vertexColor;
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragNormal = n;
    float ndl = dot(n, -sunDirection);
    if (unlit > 0.5) {
        fragLight = vec3(1.0);
        fragSun = vec3(0.0);
    } else {
        float up = n.y;
        vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
        // A little wrap so faces just past the terminator do not go flat.
        float diffuse = max(ndl * 0.85 + 0.15, 0.0) * step(0.0, ndl + 0.18);
        fragLight = ambient;
        fragSun = sunColor * diffuse;
    }
    // Grazing faces need the larger push.
    float slope = 1.0 + 2.0 * (1.0 - clamp(abs(ndl), 0.0, 1.0));
    fragShadow0 = (shadowMatrix0 * vec4(fragPosition + n * shadowOffset.x * slope, 1.0)).xyz;
    fragShadow1 = (shadowMatrix1 * vec4(fragPosition + n * shadowOffset.y * slope, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
