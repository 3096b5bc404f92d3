using Ridgehaul.Engine;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Pictures laid out as thumbnails on one sheet, a row at a time, each shrunk into its cell by averaging the
/// pixels it covers. A cell left without a picture stays black.
/// </summary>
public sealed class ContactSheet
{
    public int Columns { get; }
    public int ThumbWidth { get; }
    public int ThumbHeight { get; }
    public int Rows { get; }
    public int Width => Columns * ThumbWidth;
    public int Height => Rows * ThumbHeight;
    public byte[] Pixels { get; }

    public ContactSheet(int columns, int rows, int thumbWidth, int thumbHeight)
    {
        Columns = columns;
        Rows = rows;
        ThumbWidth = thumbWidth;
        ThumbHeight = thumbHeight;
        Pixels = new byte[Width * Height * 4];
        for (var i = 3; i < Pixels.Length; i += 4) Pixels[i] = 255;
    }

    /// <summary>The picture shrunk into cell (column, row).</summary>
    public void Put(int column, int row, RgbaImage shot)
    {
        int cx = column * ThumbWidth, cy = row * ThumbHeight;
        for (var y = 0; y < ThumbHeight; y++)
        for (var x = 0; x < ThumbWidth; x++)
        {
            int x0 = x * shot.Width / ThumbWidth, x1 = Math.Max(x0 + 1, (x + 1) * shot.Width / ThumbWidth);
            int y0 = y * shot.Height / ThumbHeight, y1 = Math.Max(y0 + 1, (y + 1) * shot.Height / ThumbHeight);
            int r = 0, g = 0, b = 0, n = 0;
            for (var sy = y0; sy < y1; sy++)
            for (var sx = x0; sx < x1; sx++)
            {
                var k = (sy * shot.Width + sx) * 4;
                r += shot.Pixels[k]; g += shot.Pixels[k + 1]; b += shot.Pixels[k + 2]; n++;
            }
            var o = ((cy + y) * Width + cx + x) * 4;
            Pixels[o] = (byte)(r / n); Pixels[o + 1] = (byte)(g / n); Pixels[o + 2] = (byte)(b / n);
        }
    }

    /// <summary>Picture i in reading order (a row of <see cref="Columns"/> at a time).</summary>
    public void Put(int index, RgbaImage shot) => Put(index % Columns, index / Columns, shot);

    /// <summary>Cell (column, row) of a sheet laid out like this one, as a picture of its own.</summary>
    public static RgbaImage Cell(RgbaImage sheet, int column, int row, int thumbWidth, int thumbHeight)
    {
        var pixels = new byte[thumbWidth * thumbHeight * 4];
        for (var y = 0; y < thumbHeight; y++)
            Array.Copy(sheet.Pixels, ((row * thumbHeight + y) * sheet.Width + column * thumbWidth) * 4, pixels, y * thumbWidth * 4, thumbWidth * 4);
        return new RgbaImage(thumbWidth, thumbHeight, pixels);
    }

    /// <summary>Writes the sheet as a PNG; null when written, else why not.</summary>
    public string? TryWrite(string path) => PngWriter.TryWrite(path, Width, Height, Pixels);
}
