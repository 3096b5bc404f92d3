#version 330
// A quad over the whole target; each pixel's spot on the cloud ceiling, 15 units either way of overhead.
in vec3 vertexPosition;

out vec2 fragCeiling;

void main()
{
    fragCeiling = vertexPosition.xy * 15.0;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
