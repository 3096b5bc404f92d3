#version 330
// Water: the world position for the light, the position on the surface in metres of its own axes for the
// ripples (so a river's current runs along it however it is turned), and the depth the mesh carries in its
// vertex colour's alpha.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;

out vec3 fragWorld;
out vec2 fragSurface;
out float fragDepth;

void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragSurface = vertexPosition.xz * vec2(length(matModel[0].xyz), length(matModel[2].xyz));
    fragDepth = vertexColor.a;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
