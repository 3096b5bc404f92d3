#version 330
// The sky's cloud noise over the ceiling the sky looks through, worked out once into a texture that sky.fs
// reads with BAKED: four octaves of hashed noise a pixel were most of the sky's cost. The same octaves as
// sky.fs's own clouds(), which draws the sky while this texture is being made: change both together.
in vec2 fragCeiling;

out vec4 finalColor;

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

void main()
{
    vec2 p = fragCeiling;
    float sum = 0.0;
    float amp = 0.5;
    for (int i = 0; i < 4; i++)
    {
        sum += amp * noise(p);
        p = mat2(1.6, 1.2, -1.2, 1.6) * p;
        amp *= 0.5;
    }
    finalColor = vec4(sum, sum, sum, 1.0);
}
