#version 330
// Unlit colour and texture with the same distance fog as the lit meshes.
in vec3 fragWorld;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragUv) * fragColor * colDiffuse;
    if (fogRange.y > fogRange.x)
    {
        float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        c.rgb = mix(c.rgb, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = c;
}
