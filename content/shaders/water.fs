#version 330
// Water, kept cheap (a software renderer pays for every pixel): three wave trains drifting with the current
// tilt the surface, which mirrors the sky (more at grazing angles) and takes a sun glint; under it the water
// runs from the deep colour to a pale, clear shallows; where it meets the ground it breaks into a foam line.
in vec3 fragWorld;
in vec2 fragSurface;           // metres along the surface's own x and z
in float fragDepth;            // metres, at most 1; 0 at the shore

uniform vec4 colDiffuse;       // the deep water's colour and alpha
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPos;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform float time;            // seconds of game time
uniform vec2 flow;             // the current, m/s along the surface's own axes
uniform int waves;             // 0: a still surface (the lowest quality)

out vec4 finalColor;

void main()
{
    vec2 p = fragSurface - flow * time;
    vec3 n = vec3(0.0, 1.0, 0.0);
    if (waves != 0)
    {
        float a = cos(dot(p, vec2(0.83, 0.37)) * 1.9 + time * 1.7);
        float b = cos(dot(p, vec2(-0.42, 0.91)) * 2.6 + time * 2.1);
        float c = cos(dot(p, vec2(0.61, -0.79)) * 5.3 - time * 2.9);
        vec2 slope = vec2(0.83, 0.37) * a * 0.07 + vec2(-0.42, 0.91) * b * 0.06 + vec2(0.61, -0.79) * c * 0.035;
        n = normalize(vec3(-slope.x, 1.0, -slope.y));
    }
    vec3 v = normalize(viewPos - fragWorld);
    float facing = max(dot(n, v), 0.0);
    float fresnel = 0.04 + 0.96 * pow(1.0 - facing, 5.0);
    vec3 r = reflect(-v, n);
    vec3 sky = mix(skyHorizon, skyTop, sqrt(max(r.y, 0.0)));

    float d = clamp(fragDepth, 0.0, 1.0);
    vec3 light = ambient + lightColor * max(-lightDir.y, 0.0) * 0.75;
    vec3 deep = colDiffuse.rgb;
    vec3 shallow = mix(deep, vec3(0.56, 0.74, 0.66), 0.55);
    vec3 rgb = mix(shallow, deep, smoothstep(0.0, 0.7, d)) * light;
    rgb = mix(rgb, sky, min(fresnel * 0.9 + 0.08, 1.0));
    vec3 h = normalize(v - lightDir);
    rgb += lightColor * pow(max(dot(n, h), 0.0), 120.0) * 1.4;
    float alpha = mix(0.3, colDiffuse.a, smoothstep(0.0, 0.45, d));
    alpha = max(alpha, fresnel);

    // The foam line: a band along the shore, broken up by the same waves.
    float band = 1.0 - smoothstep(0.0, 0.06, d);
    float broken = 0.55 + 0.45 * sin(p.x * 3.3 + sin(p.y * 2.9 + time * 0.8) * 2.0);
    float foam = band * broken;
    rgb = mix(rgb, vec3(0.94, 0.96, 0.97) * light, foam * 0.8);
    alpha = mix(alpha, 0.9, foam * 0.9);
    // The last few centimetres fade out, so the outline has no hard edge.
    alpha *= smoothstep(0.0, 0.015, d);

    if (fogRange.y > fogRange.x)
    {
        float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(rgb, alpha);
}
