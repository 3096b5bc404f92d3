#version 330
// The sky in one pass: the horizon colour (the fog's) at and below the horizon rising to the top colour, a
// layer of clouds on a flat ceiling (value-noise octaves, thinned towards the horizon, lit from the sun's
// side and shaded beneath), a glow and a disc for the sun that the clouds cover. With BAKED the noise is read
// from the texture clouds.fs worked out from the same octaves (15 units either way of overhead), one texel a
// pixel; without, it is worked out here (while that texture is being made). clouds.fs keeps the same noise.
in vec3 fragDir;

uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform float cloudCover;   // 0 clear .. 1 overcast
uniform vec3 cloudColor;    // lit tops
uniform vec3 cloudShade;    // undersides
#ifdef BAKED
uniform sampler2D texture0; // the cloud noise over the ceiling
#endif

out vec4 finalColor;

#ifndef BAKED
float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float clouds(vec2 p)
{
    float sum = 0.0;
    float amp = 0.5;
    for (int i = 0; i < 4; i++)
    {
        sum += amp * noise(p);
        p = mat2(1.6, 1.2, -1.2, 1.6) * p;
        amp *= 0.5;
    }
    return sum;
}
#endif

void main()
{
    vec3 dir = normalize(fragDir);
    float up = clamp(dir.y, 0.0, 1.0);
    vec3 rgb = mix(skyHorizon, skyTop, smoothstep(0.0, 0.5, up));
    float sun = max(dot(dir, -lightDir), 0.0);
    vec3 glow = lightColor * pow(sun, 48.0) * 0.35;
    vec3 disc = lightColor * pow(sun, 600.0) * 0.6;

#ifdef BAKED
    // Where the view ray meets a ceiling one unit up; the small bias keeps the far field finite. Read outside
    // the branch below, so the texture's mip level comes from neighbouring pixels that all took the same path.
    vec2 p = dir.xz / max(dir.y + 0.06, 0.06) * 0.9;
    float n = texture(texture0, p / 30.0 + 0.5).r;
#endif

    float amount = 0.0;
    if (cloudCover > 0.0 && dir.y > 0.0)
    {
#ifndef BAKED
        vec2 p = dir.xz / (dir.y + 0.06) * 0.9;
        float n = clouds(p);
#endif
        // The noise mostly lies between 0.2 and 0.8: the cover moves the edge across that span.
        float edge = mix(0.75, 0.2, cloudCover);
        amount = smoothstep(edge - 0.06, edge + 0.16, n) * smoothstep(0.0, 0.05, dir.y);
        // Thicker cloud is darker beneath; the side facing the sun catches its colour.
        float thick = smoothstep(edge, edge + 0.45, n);
        vec3 lit = mix(cloudColor, cloudShade, thick);
        lit += lightColor * pow(sun, 6.0) * 0.25 * (1.0 - thick);
        // Far cloud fades into the haze of the horizon.
        lit = mix(skyHorizon, lit, smoothstep(0.0, 0.25, dir.y) * 0.4 + 0.6);
        rgb = mix(rgb, lit, amount);
    }
    rgb += glow * (1.0 - amount * 0.7) + disc * (1.0 - amount);
    finalColor = vec4(rgb, 1.0);
}
