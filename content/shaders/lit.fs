#version 330
// One warm sun, hemisphere-tinted ambient light, optional sun shadows, then distance fog.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;
in vec4 fragLight;

uniform sampler2D texture0;
uniform sampler2D shadowMap;
uniform vec4 colDiffuse;
uniform vec3 lightDir;         // the way the light travels, unit length
uniform vec3 lightColor;       // colour times intensity
uniform vec3 ambient;          // colour times intensity
uniform vec3 fogColor;
uniform vec2 fogRange;         // start, end; end <= start: no fog
uniform vec3 viewPos;
uniform int unlit;
uniform int shadowMode;        // 0 none, 1 shadow map
uniform float shadowTexel;

out vec4 finalColor;

float sunVisibility(vec3 n)
{
    if (shadowMode == 0) return 1.0;
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - max(dot(n, -lightDir), 0.0);
    float bias = 0.0008 + 0.0025 * slope;
    float lit = 0.0;
    for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
        {
            float depth = texture(shadowMap, p.xy + vec2(x, y) * 0.5 * shadowTexel).r;
            lit += p.z - bias > depth ? 0.0 : 1.0;
        }
    return lit * 0.25;
}

void main()
{
    vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
    vec3 rgb = base.rgb;
    if (unlit == 0)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float sun = max(dot(n, -lightDir), 0.0) * sunVisibility(n);
        vec3 sky = ambient * (0.8 + 0.2 * n.y);
        rgb = base.rgb * (sky + lightColor * sun);
    }
    if (fogRange.y > fogRange.x)
    {
        float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(rgb, base.a);
}
