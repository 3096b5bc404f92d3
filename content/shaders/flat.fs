#version 330
// The vertex colour as it is: no texture to sample (on a software renderer a sample is most of a pixel's cost).
in vec4 fragColor;

uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = fragColor * colDiffuse;
}
