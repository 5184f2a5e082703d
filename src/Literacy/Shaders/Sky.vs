#version 330
// The sky is one quad over the whole view; the fragment stage rebuilds each pixel's view ray.
in vec3 vertexPosition;
out vec2 ndc;

void main()
{
    ndc = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
