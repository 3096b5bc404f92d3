#version 330
// One warm sun, hemisphere-tinted ambient light (both worked out per face in lit.vs), optional sun
// shadows, a glossy coat's highlight and sky reflection (per pixel), the glow of a lit lamp, then distance fog.
in vec3 fragWorld;
in vec2 fragUv;
in vec4 fragColor;
in vec4 fragLight;
in vec4 fragFront;
in vec4 fragBack;
in vec3 fragNormal;             // for the gloss, per pixel

uniform sampler2D texture0;
uniform sampler2DShadow shadowMap;  // compares and filters: each lookup blends the 2×2 texels around it
uniform vec4 colDiffuse;
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 lightColor;       // colour times intensity
uniform vec3 fogColor;
uniform vec2 fogRange;         // start, end; end <= start: no fog
uniform vec3 viewPos;
uniform int unlit;
uniform int shadowMode;        // 0 none, 1 shadow map
uniform float shadowTexel;
uniform float gloss;            // 0 matt .. 1 mirror-like clear coat
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 emission;         // the light the surface gives off now (a lit lamp's lens)

out vec4 finalColor;

// facing: how squarely the sun falls on the face (0..1).
float sunVisibility(float facing)
{
    if (shadowMode == 0) return 1.0;
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - facing;
    float bias = 0.0008 + 0.0025 * slope;
    // Four filtered lookups a texel and a half apart: a soft edge some three texels wide.
    float lit = 0.0;
    for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
            lit += texture(shadowMap, vec3(p.xy + vec2(x, y) * 0.75 * shadowTexel, p.z - bias));
    return lit * 0.25;
}

// What a glossy surface mirrors along r: the sky above the horizon, a dim ground below it.
vec3 reflected(vec3 r)
{
    if (r.y >= 0.0) return mix(skyHorizon, skyTop, sqrt(r.y));
    return mix(skyHorizon * 0.8, vec3(0.24, 0.23, 0.2), clamp(-r.y * 4.0, 0.0, 1.0));
}

void main()
{
    vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
    vec3 rgb = base.rgb;
    if (unlit == 0)
    {
        vec4 light = gl_FrontFacing ? fragFront : fragBack;
        float visible = light.a > 0.0 ? sunVisibility(light.a) : 0.0;
        float sun = light.a * visible;
        rgb = base.rgb * (light.rgb + lightColor * sun);
        if (gloss > 0.0)
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragWorld);
            float facing = max(dot(n, v), 0.0);
            float fresnel = 0.04 + 0.96 * pow(1.0 - facing, 5.0);
            rgb = mix(rgb, reflected(reflect(-v, n)), gloss * (0.12 + 0.6 * fresnel));
            vec3 h = normalize(v - lightDir);
            float spec = pow(max(dot(n, h), 0.0), mix(12.0, 140.0, gloss)) * visible;
            rgb += lightColor * spec * gloss * 0.9;
        }
    }
    rgb += emission;
    if (fogRange.y > fogRange.x)
    {
        float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(rgb, base.a);
}
