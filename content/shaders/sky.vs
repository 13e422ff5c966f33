#version 330
// The sky is drawn after the opaque scene as one quad at the far end of the depth range, so only the pixels that
// nothing covers pay for it.
in vec3 vertexPosition;

void main()
{
    gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
}
