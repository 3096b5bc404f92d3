#version 330
// Every UI draw in one shader, so plain fills, pictures and text go out in the same batch: a vertex whose
// texture coordinate is far below zero (-1000) is a plain fill, its colour as it is with no texture sampled
// (on a software renderer a sample is most of a pixel's cost, and a whole fill takes one side of the branch).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    if (fragTexCoord.x < -500.0)
        finalColor = fragColor * colDiffuse;
    else
        finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
}
