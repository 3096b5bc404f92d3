#version 330
// A quad over the whole viewport; each corner carries the direction the camera looks through it.
in vec3 vertexPosition;

uniform mat4 invViewProj;

out vec3 fragDir;

void main()
{
    vec4 nearPoint = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
    vec4 farPoint = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    fragDir = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
