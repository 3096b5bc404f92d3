/*
 * Ties a pixel array to its width and height, refusing a length that disagrees, and reads single
 * pixels as colours.
 */
namespace Ridgehaul.Engine;

/// <summary>An image as 8-bit RGBA pixels, rows from the top.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: at width 5, pixel (1, 1) starts at byte 24.
            var i = (y * Width + x) * 4;
            return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}
