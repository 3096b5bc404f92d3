#version 330
// Ground (terrain, roads, mud): like lit.vs, the light worked out per face (the ground is flat-shaded), plus
// the layer shares in the vertex colour, the uv the road draws its edges and ruts from, and the broad
// variation of the detail texture read here, once a vertex, at a tile many times its size (so the repeat
// does not show), rather than once a pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightViewProj;
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 ambient;          // colour times intensity
uniform sampler2D texture0;
uniform float detailSize;

out vec3 fragWorld;
out vec2 fragUv;
out vec4 fragShares;
out vec4 fragBroad;
out vec3 fragTint;
out vec4 fragLight;
out vec4 fragFront;            // rgb: hemisphere-tinted ambient, a: how squarely the sun falls on the face
out vec3 fragNormal;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragNormal = n;
    fragFront = vec4(ambient * (0.8 + 0.2 * n.y), max(dot(n, -lightDir), 0.0));
    fragUv = vertexTexCoord;
    fragShares = vertexColor;
    vec4 broad = textureLod(texture0, world.xz / (detailSize * 7.3) + vec2(0.29, 0.61), 4.0);
    fragBroad = 0.86 + 0.28 * broad.gbar;
    // Warmer and cooler stretches of ground, so the variation runs in hue as well as in lightness.
    fragTint = 1.0 + vec3(0.07, 0.02, -0.07) * (broad.g - broad.b) * 2.0;
    fragLight = lightViewProj * world;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
