#version 330
// Meshes: world position and uv for the lit fragment shader, the light each side of the face gets, and
// the position in the sun's shadow map. The meshes are flat-shaded (a normal per face), so lighting a
// face at its corners is exactly lighting it at every pixel, for less work per pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;      // xy: scale, zw: offset
uniform mat4 lightViewProj;
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 ambient;          // colour times intensity

out vec3 fragWorld;
out vec2 fragUv;
out vec4 fragColor;
out vec4 fragLight;
out vec4 fragFront;            // rgb: hemisphere-tinted ambient, a: how squarely the sun falls on the front
out vec4 fragBack;             // the same for the back (seen on double-sided surfaces)
out vec3 fragNormal;           // the world normal, for the gloss

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragNormal = n;
    fragFront = vec4(ambient * (0.8 + 0.2 * n.y), max(dot(n, -lightDir), 0.0));
    fragBack = vec4(ambient * (0.8 - 0.2 * n.y), max(dot(-n, -lightDir), 0.0));
    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragColor = vertexColor;
    fragLight = lightViewProj * world;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
