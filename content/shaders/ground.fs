#version 330
// Ground: four layer colours mixed by their shares, each patterned by its channel of one detail texture (one
// read a pixel); where layers meet the proudest pattern wins. A road works its shares out from its uv: a
// worn verge at each edge, loose stones, two wheel ruts. Then the sun (per face, from the vertex stage), the
// shadow map and the fog, as the lit meshes have them. Built twice: with WET (for materials with a gloss, and
// for all ground after rain) the fourth layer is wet, darker, with the sun's highlight and the sky mirrored,
// most in its hollows; rain wets every layer.
in vec3 fragWorld;
in vec2 fragUv;
in vec4 fragShares;
in vec4 fragBroad;
in vec3 fragTint;
in vec4 fragLight;
in vec4 fragFront;
in vec3 fragNormal;

uniform sampler2D texture0;     // the detail: one grey pattern a channel, one channel a layer
uniform sampler2DShadow shadowMap;  // compares and filters, as the lit shader's
uniform vec3 layer0;
uniform vec3 layer1;
uniform vec3 layer2;
uniform vec3 layer3;
uniform float detailSize;       // metres a tile
uniform float wetness;          // 0 dry .. 1 standing water, for the fourth layer
uniform float rain;             // 0 dry .. 1: how wet the rain has left every layer
uniform float ruts;             // > 0: a road, its wheel ruts this far (m) either side of its centre line
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPos;
uniform int shadowMode;         // 0 no shadow map, 1 one lookup a pixel, 2 four (soft)
uniform float shadowTexel;
uniform vec3 skyTop;
uniform vec3 skyHorizon;

out vec4 finalColor;

float sunVisibility(float facing)
{
    if (shadowMode == 0) return 1.0;
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    p.z -= 0.0008 + 0.0025 * (1.0 - facing);
    // One filtered lookup, or with soft shadows four a texel and a half apart, as the lit meshes take them.
    if (shadowMode == 1) return texture(shadowMap, p);
    float lit = 0.0;
    for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
            lit += texture(shadowMap, vec3(p.xy + vec2(x, y) * 0.75 * shadowTexel, p.z));
    return lit * 0.25;
}

void main()
{
    vec4 d = texture(texture0, fragWorld.xz / detailSize);

    vec4 w = fragShares;
    if (ruts > 0.0)
    {
        float verge = 1.0 - smoothstep(0.0, 0.8, fragUv.y + (d.g - 0.5) * 0.9);
        float rut = (1.0 - smoothstep(0.1, 0.45, abs(abs(fragUv.x) - ruts) + (d.a - 0.5) * 0.3)) * (fragBroad.a * 2.0 - 1.3);
        float stones = 0.6 * smoothstep(0.45, 0.85, d.b * 0.7 + fragBroad.b * 0.3 - 0.25);
        rut = clamp(rut, 0.0, 1.0) * (1.0 - verge);
        stones *= 1.0 - verge - rut;
        w = vec4(1.0 - verge - rut - stones, verge, stones, rut);
    }
    // The proudest pattern wins where layers meet: a share counts with its pattern's height, and what falls
    // well below the highest is dropped.
    vec4 h = w * (d + 0.25);
    float top = max(max(h.r, h.g), max(h.b, h.a));
    w = max(h - top * 0.55, 0.0);
    w /= dot(w, vec4(1.0)) + 1e-5;

    vec4 tone = (0.68 + 0.64 * d) * fragBroad;
    vec3 base = layer0 * (w.r * tone.r) + layer1 * (w.g * tone.g) + layer2 * (w.b * tone.b) + layer3 * (w.a * tone.a);
    // A little hue in the fine pattern too (drier and greener tufts, warmer and cooler grains), and the broad tint.
    base *= fragTint * (1.0 + vec3(0.1, 0.03, -0.1) * (d.g - d.b));

    float sun = fragFront.a > 0.0 ? fragFront.a * sunVisibility(fragFront.a) : 0.0;
    vec3 rgb = base * (fragFront.rgb + lightColor * sun);

#ifdef WET
    // Wet: the fourth layer most, the others a little, and most in the pattern's hollows (standing water).
    // After rain the ruts and hollows hold water and every layer shines a little.
    float wet = max(wetness * mix(0.4, 1.0, w.a), rain * mix(0.45, 1.0, w.a)) * (0.4 + 0.6 * (1.0 - smoothstep(0.2, 0.65, d.a)));
    // A normal tilted by the pattern breaks the sheen into puddles.
    vec3 n = normalize(fragNormal + vec3(d.r - 0.5, 0.0, d.b - 0.5) * 0.35);
    vec3 v = normalize(viewPos - fragWorld);
    float grazing = 1.0 - max(dot(n, v), 0.0);
    float fresnel = 0.04 + 0.96 * grazing * grazing * grazing * grazing * grazing;
    vec3 r = reflect(-v, n);
    vec3 sky = mix(skyHorizon, skyTop, sqrt(max(r.y, 0.0)));
    rgb = mix(rgb * (1.0 - 0.35 * wet), sky * 0.95, wet * (0.2 + 0.8 * fresnel));
    float spec = pow(max(dot(n, normalize(v - lightDir)), 0.0), 48.0);
    rgb += lightColor * (spec * wet * 1.4 * min(sun * 4.0, 1.0));
#endif

    if (fogRange.y > fogRange.x)
    {
        float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(rgb, 1.0);
}
