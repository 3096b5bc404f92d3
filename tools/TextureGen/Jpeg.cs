using StbImageWriteSharp;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>Encodes the pictures the publisher serves as JPEG (quality 90).</summary>
static class Jpeg
{
    const int Quality = 90;

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file, Quality);
        return file.ToArray();
    }
}
