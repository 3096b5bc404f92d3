#version 330
// The pixels of lit.vs's faces: its colours, times the texture (TEXTURED), the sun's share where the
// shadow map says it reaches (SHADOWS), a glossy coat's highlight and sky reflection (GLOSS), the glow of
// a lit lamp, then the fog.
in vec4 fragColor;
in vec3 fragView;
#ifdef TWO_SIDED
in vec4 fragColorBack;
#endif
#ifdef SHADOWS
in vec3 fragSun;
in vec3 fragShadow;
#ifdef TWO_SIDED
in vec3 fragSunBack;
in vec3 fragShadowBack;
#endif
#endif
#ifdef TEXTURED
in vec2 fragUv;
#endif
#ifdef GLOSS
in vec3 fragNormal;
#endif

uniform sampler2D texture0;
#ifdef SHADOWS
uniform sampler2DShadow shadowMap;  // compares and filters: each lookup blends the 2×2 texels around it
#endif
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 lightColor;       // colour times intensity
uniform vec3 fogColor;
uniform vec2 fogRange;         // start, end; end <= start: no fog
uniform float shadowTexel;
uniform int shadowSoft;        // 1: four lookups a pixel, 0: one
uniform float gloss;           // 0 matt .. 1 mirror-like clear coat
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 emission;         // the light the surface gives off now (a lit lamp's lens)

out vec4 finalColor;

#ifdef SHADOWS
// How much of the sun reaches the point (0..1). One lookup blends the 2×2 texels around it (a soft edge a
// texel wide); soft shadows take four a texel and a half apart, an edge some three texels wide.
float sunVisibility(vec3 p)
{
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    if (shadowSoft == 0) return texture(shadowMap, p);
    float h = 0.75 * shadowTexel;
    float lit = texture(shadowMap, vec3(p.xy + vec2(-h, -h), p.z))
              + texture(shadowMap, vec3(p.xy + vec2(h, -h), p.z))
              + texture(shadowMap, vec3(p.xy + vec2(-h, h), p.z))
              + texture(shadowMap, vec3(p.xy + vec2(h, h), p.z));
    return lit * 0.25;
}
#endif

#ifdef GLOSS
// What a glossy surface mirrors along r: the sky above the horizon, a dim ground below it.
vec3 reflected(vec3 r)
{
    if (r.y >= 0.0) return mix(skyHorizon, skyTop, sqrt(r.y));
    return mix(skyHorizon * 0.8, vec3(0.24, 0.23, 0.2), clamp(-r.y * 4.0, 0.0, 1.0));
}
#endif

void main()
{
#ifdef TWO_SIDED
    bool front = gl_FrontFacing;
    vec4 color = front ? fragColor : fragColorBack;
#else
    vec4 color = fragColor;
#endif
    vec3 rgb = color.rgb;
    float visible = 1.0;
#ifdef SHADOWS
#ifdef TWO_SIDED
    vec3 sun = front ? fragSun : fragSunBack;
    if (dot(sun, sun) > 0.0) visible = sunVisibility(front ? fragShadow : fragShadowBack);
#else
    vec3 sun = fragSun;
    if (dot(sun, sun) > 0.0) visible = sunVisibility(fragShadow);
#endif
    rgb += sun * visible;
#endif
#ifdef TEXTURED
    vec4 texel = texture(texture0, fragUv);
    rgb *= texel.rgb;
    float alpha = color.a * texel.a;
#else
    float alpha = color.a;
#endif
#ifdef GLOSS
    vec3 n = normalize(fragNormal);
#ifdef TWO_SIDED
    if (!front) n = -n;
#endif
    vec3 v = normalize(-fragView);
    float facing = max(dot(n, v), 0.0);
    float fresnel = 0.04 + 0.96 * pow(1.0 - facing, 5.0);
    rgb = mix(rgb, reflected(reflect(-v, n)), gloss * (0.12 + 0.6 * fresnel));
    vec3 h = normalize(v - lightDir);
    float sunOn = dot(n, -lightDir) > 0.0 ? visible : 0.0;
    float spec = pow(max(dot(n, h), 0.0), mix(12.0, 140.0, gloss)) * sunOn;
    rgb += lightColor * spec * gloss * 0.9;
#endif
    rgb += emission;
    if (fogRange.y > fogRange.x)
    {
        float f = clamp((length(fragView) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(rgb, alpha);
}
