#version 330
// The sky in one pass: the horizon colour (the fog's) at and below the horizon rising to the top colour, a
// layer of clouds on a flat ceiling (value-noise octaves worked out once into a texture by clouds.fs, 15
// units either way of overhead; thinned towards the horizon, lit from the sun's side and shaded beneath), a
// glow and a disc for the sun that the clouds cover.
in vec3 fragDir;

uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform float cloudCover;   // 0 clear .. 1 overcast
uniform vec3 cloudColor;    // lit tops
uniform vec3 cloudShade;    // undersides
uniform sampler2D texture0; // the cloud noise over the ceiling

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(fragDir);
    float up = clamp(dir.y, 0.0, 1.0);
    vec3 rgb = mix(skyHorizon, skyTop, smoothstep(0.0, 0.5, up));
    float sun = max(dot(dir, -lightDir), 0.0);
    vec3 glow = lightColor * pow(sun, 48.0) * 0.35;
    vec3 disc = lightColor * pow(sun, 600.0) * 0.6;

    // Where the view ray meets a ceiling one unit up; the small bias keeps the far field finite. Read outside
    // the branch below, so the texture's mip level comes from neighbouring pixels that all took the same path.
    vec2 p = dir.xz / max(dir.y + 0.06, 0.06) * 0.9;
    float n = texture(texture0, p / 30.0 + 0.5).r;

    float amount = 0.0;
    if (cloudCover > 0.0 && dir.y > 0.0)
    {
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
