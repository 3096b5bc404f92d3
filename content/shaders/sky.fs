#version 330
// Horizon colour (the fog's) at and below the horizon, rising to the top colour, with a soft glow round the sun.
in vec3 fragDir;

uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 lightDir;
uniform vec3 lightColor;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(fragDir);
    float up = clamp(dir.y, 0.0, 1.0);
    vec3 rgb = mix(skyHorizon, skyTop, smoothstep(0.0, 0.5, up));
    float sun = max(dot(dir, -lightDir), 0.0);
    rgb += lightColor * (pow(sun, 48.0) * 0.35 + pow(sun, 600.0) * 0.6);
    finalColor = vec4(rgb, 1.0);
}
