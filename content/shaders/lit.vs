#version 330
// Meshes. The renderer compiles this pair once per set of features a material needs (defined ahead of
// this text): TEXTURED, GLOSS, SHADOWS, TWO_SIDED, UNLIT. The meshes are flat-shaded (a normal per face),
// so lighting a face at its corners is exactly lighting it at every pixel: the colour a face gets from the
// ambient light and from the sun is worked out here, leaving the pixels the fog, a texture, the shadow map
// and a glossy coat to do.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec4 uvTransform;      // xy: scale, zw: offset
uniform mat4 lightViewProj;
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 lightColor;       // colour times intensity
uniform vec3 ambient;          // colour times intensity
uniform vec3 viewPos;

out vec4 fragColor;            // lit: the face's colour in the ambient light (and the sun's, without SHADOWS)
out vec3 fragView;             // from the camera to the point (the fog's distance, the gloss's view)
#ifdef TWO_SIDED
out vec4 fragColorBack;        // the same for the back of the face
#endif
#ifdef SHADOWS
out vec3 fragSun;              // what the sun adds where it is not shadowed
out vec3 fragShadow;           // the point in the sun's shadow map, depth bias taken off
#ifdef TWO_SIDED
out vec3 fragSunBack;
out vec3 fragShadowBack;
#endif
#endif
#ifdef TEXTURED
out vec2 fragUv;
#endif
#ifdef GLOSS
out vec3 fragNormal;
#endif

#ifdef SHADOWS
// Where the point lies in the shadow map, with a bias growing as the sun grazes the face.
vec3 shadowPoint(vec4 light, float facing)
{
    vec3 p = light.xyz / light.w * 0.5 + 0.5;
    p.z -= 0.0008 + 0.0025 * (1.0 - facing);
    return p;
}
#endif

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec4 base = colDiffuse * vertexColor;
    float front = max(dot(n, -lightDir), 0.0);
#ifdef UNLIT
    fragColor = base;
#else
    vec3 ambientFront = ambient * (0.8 + 0.2 * n.y);
#ifdef SHADOWS
    fragColor = vec4(base.rgb * ambientFront, base.a);
    fragSun = base.rgb * lightColor * front;
#else
    fragColor = vec4(base.rgb * (ambientFront + lightColor * front), base.a);
#endif
#ifdef TWO_SIDED
    float back = max(dot(-n, -lightDir), 0.0);
    vec3 ambientBack = ambient * (0.8 - 0.2 * n.y);
#ifdef SHADOWS
    fragColorBack = vec4(base.rgb * ambientBack, base.a);
    fragSunBack = base.rgb * lightColor * back;
#else
    fragColorBack = vec4(base.rgb * (ambientBack + lightColor * back), base.a);
#endif
#endif
#ifdef SHADOWS
    vec4 light = lightViewProj * world;
    fragShadow = shadowPoint(light, front);
#ifdef TWO_SIDED
    fragShadowBack = shadowPoint(light, back);
#endif
#endif
#endif
    fragView = world.xyz - viewPos;
#ifdef TEXTURED
    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
#endif
#ifdef GLOSS
    fragNormal = n;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
