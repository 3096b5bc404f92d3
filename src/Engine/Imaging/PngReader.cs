/*
 * Turns the bytes of a PNG file into an array of four bytes per pixel. Decode walks the chunks
 * once, keeping the header, palette and transparency and joining the compressed data, then
 * inflates it all before touching a pixel. Pass undoes the row filters for the whole image, or for
 * each interlace pass in turn, handing the raw offset on from one to the next. WritePixel converts
 * each sample to RGBA. The header must come first, since its checked size and depth govern every
 * later calculation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ridgehaul.Engine;

/// <summary>An image as 8-bit RGBA pixels, rows from the top.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        // The array is kept, not copied, so a later change to it by the caller shows in the image.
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
            // Rows lie end to end without padding: in an image 10 wide, pixel (3, 2) is number 23
            // and starts at byte 92.
            var i = (y * Width + x) * 4;
            return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

/// <summary>
/// Decodes PNG files of every standard kind (grey, grey+alpha, RGB, RGBA, palette; 1–16 bits; interlaced
/// or not; tRNS transparency) into 8-bit RGBA. Checks chunk CRCs; a damaged file is an
/// <see cref="InvalidDataException"/>. Safe on any thread.
/// </summary>
public static class PngReader
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    internal static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An image header's size, refused when either side is out of 1…16384 pixels.</summary>
    internal static void CheckSize(int width, int height)
    {
        // The upper bound also keeps Decode's int arithmetic in range: 16384 × 16384 × 4 is
        // 1,073,741,824 bytes, which still fits an int.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"unusable PNG size {width}x{height}");
    }

    public static RgbaImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static RgbaImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, transparency = null;
        // Image data may be split over several IDAT chunks at any byte, so they are joined here
        // and inflated as one stream.
        using var compressed = new MemoryStream();
        var pos = 8;
        var seenHeader = false;
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC, four each, with no data.
            if (pos + 12 > file.Length) throw new InvalidDataException("the file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            // A length with its top bit set reads as negative. The sum is done in long so that a
            // huge length cannot wrap round and pass the test.
            if (length < 0 || pos + 12L + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            // The checksum runs over the type and then the data, but not the length field.
            if (Crc32.Append(Crc32.Compute(type), data) != crc)
                throw new InvalidDataException($"the {System.Text.Encoding.ASCII.GetString(type)} chunk is damaged (CRC mismatch)");
            pos += 12 + length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new InvalidDataException("bad IHDR chunk");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                interlace = data[12];
                CheckSize(width, height);
                if (data[10] != 0 || data[11] != 0 || interlace > 1) throw new InvalidDataException("unknown PNG compression, filter or interlace method");
                if (!ValidDepth(colorType, depth)) throw new InvalidDataException($"colour type {colorType} cannot have {depth}-bit samples");
                // Until this is set every other chunk is refused, IEND included, so the loop can
                // only end with a checked header.
                seenHeader = true;
            }
            else if (!seenHeader)
            {
                throw new InvalidDataException("the IHDR chunk is not first");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            else if ((type[0] & 0x20) == 0) throw new InvalidDataException($"unknown critical chunk {System.Text.Encoding.ASCII.GetString(type)}");
        }
        // Checked once here so that WritePixel can use the palette without a null test.
        if (colorType == 3 && palette is null) throw new InvalidDataException("a palette image without a PLTE chunk");

        compressed.Position = 0;
        byte[] raw;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        using (var inflated = new MemoryStream())
        {
            try { z.CopyTo(inflated); }
            catch (InvalidDataException e) { throw new InvalidDataException("the image data is damaged: " + e.Message, e); }
            raw = inflated.ToArray();
        }

        // ValidDepth has let through only 0, 2, 3, 4 and 6, so the last arm means type 6, RGBA.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * depth;
        var pixels = new byte[width * height * 4];
        var offset = 0;
        if (interlace == 0)
        {
            offset = Pass(raw, offset, width, height, bitsPerPixel, (x, y) => (x, y), pixels, width, colorType, depth, palette, transparency);
        }
        else
        {
            ReadOnlySpan<(int X0, int Y0, int Dx, int Dy)> passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
            foreach (var p in passes)
            {
                // Rounds up to count the columns this pass owns. For the pass starting at column 4
                // with step 8, a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
                var pw = (width - p.X0 + p.Dx - 1) / p.Dx;
                var ph = (height - p.Y0 + p.Dy - 1) / p.Dy;
                // An empty pass has no bytes in the data, not even filter bytes, so the offset
                // must stay where it is.
                if (pw <= 0 || ph <= 0) continue;
                var pass = p;
                offset = Pass(raw, offset, pw, ph, bitsPerPixel, (x, y) => (pass.X0 + x * pass.Dx, pass.Y0 + y * pass.Dy), pixels, width, colorType, depth, palette, transparency);
            }
        }
        return new RgbaImage(width, height, pixels);
    }

    static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>Unfilters one (sub)image starting at offset, writes its pixels, returns the offset after it.</summary>
    static int Pass(byte[] raw, int offset, int w, int h, int bitsPerPixel, Func<int, int, (int, int)> place,
        byte[] pixels, int fullWidth, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        // Rows are padded to whole bytes: five 1-bit pixels take (5 + 7) / 8 = 1 byte.
        var stride = (w * bitsPerPixel + 7) / 8;
        // Filters work on bytes, not pixels, so the left neighbour is one whole pixel back, or one
        // byte back when pixels are smaller than a byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row has one filter byte before its data. The product needs long: 16384 rows of
        // 16-bit RGBA at full width exceed an int.
        if (offset + (long)(stride + 1) * h > raw.Length) throw new InvalidDataException("the image data is shorter than its size says");
        // Starts as zeros, which is what the filters expect above the first row of each pass.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[offset++];
            Array.Copy(raw, offset, row, 0, stride);
            offset += stride;
            for (var i = 0; i < stride; i++)
            {
                // Goes left to right because a must already be unfiltered; a and c count as 0 in
                // the first pixel of a row.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + a),
                    2 => (byte)(row[i] + b),
                    3 => (byte)(row[i] + ((a + b) >> 1)),
                    4 => (byte)(row[i] + PngWriter.Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
            for (var x = 0; x < w; x++)
            {
                // Maps a position within the pass to one in the full image, which is why the
                // target index uses fullWidth and not w.
                var (px, py) = place(x, y);
                WritePixel(row, x, pixels, (py * fullWidth + px) * 4, colorType, depth, palette, trns);
            }
            (previous, row) = (row, previous);
        }
        return offset;
    }

    static void WritePixel(byte[] row, int x, byte[] dst, int at, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        // Takes a sample index, not a pixel index, and gives 8 bits. 16-bit samples keep their
        // high byte; smaller grey ones are stretched to 0…255, so 2-bit 2 becomes 2 × 255 / 3 =
        // 170. Palette indexes stay unscaled.
        int Sample(int index)
        {
            if (depth == 8) return row[index];
            if (depth == 16) return row[index * 2];
            // Samples are packed from the high bit down: 2-bit sample 5 starts at bit 10, so it is
            // byte 1 shifted right by 4.
            var bit = index * depth;
            var v = (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
            return colorType == 3 ? v : v * 255 / ((1 << depth) - 1);
        }
        int Raw16(int index) => depth == 16 ? (row[index * 2] << 8) | row[index * 2 + 1] : -1;

        byte r, g, b, a = 255;
        switch (colorType)
        {
            case 0:
                r = g = b = (byte)Sample(x);
                if (trns is { Length: >= 2 })
                {
                    var key = (trns[0] << 8) | trns[1];
                    // The key is stored at the image's own depth, so it is compared with the
                    // unscaled sample: a 4-bit 5 matches key 5, though it is drawn as 85.
                    var value = depth == 16 ? Raw16(x) : RawLow(row, x, depth);
                    if (value == key) a = 0;
                }
                break;
            case 2:
                r = (byte)Sample(x * 3);
                g = (byte)Sample(x * 3 + 1);
                b = (byte)Sample(x * 3 + 2);
                if (trns is { Length: >= 6 })
                {
                    int kr = (trns[0] << 8) | trns[1], kg = (trns[2] << 8) | trns[3], kb = (trns[4] << 8) | trns[5];
                    // At 16 bits r, g and b hold only the high bytes, so the full samples are
                    // compared; otherwise 0x1234 and 0x12FF would look alike.
                    var match = depth == 16
                        ? Raw16(x * 3) == kr && Raw16(x * 3 + 1) == kg && Raw16(x * 3 + 2) == kb
                        : r == kr && g == kg && b == kb;
                    if (match) a = 0;
                }
                break;
            case 3:
                var index = Sample(x);
                // Tests the entry's last byte: a 6-byte palette has entries 0 and 1, and index 2
                // would need byte 8.
                if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("a pixel names a colour past the end of the palette");
                r = palette[index * 3];
                g = palette[index * 3 + 1];
                b = palette[index * 3 + 2];
                // The table may be shorter than the palette; entries beyond it stay opaque.
                if (trns is not null && index < trns.Length) a = trns[index];
                break;
            case 4:
                r = g = b = (byte)Sample(x * 2);
                a = (byte)Sample(x * 2 + 1);
                break;
            default:
                r = (byte)Sample(x * 4);
                g = (byte)Sample(x * 4 + 1);
                b = (byte)Sample(x * 4 + 2);
                a = (byte)Sample(x * 4 + 3);
                break;
        }
        dst[at] = r;
        dst[at + 1] = g;
        dst[at + 2] = b;
        dst[at + 3] = a;
    }

    /// <summary>
    /// Reads like Sample but without stretching to 0…255; the 16-bit case goes through Raw16
    /// instead.
    /// </summary>
    static int RawLow(byte[] row, int index, int depth)
    {
        if (depth == 8) return row[index];
        var bit = index * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }
}
