using StbImageSharp;

namespace Ridgehaul.Engine;

/// <summary>
/// Decodes PNG and JPEG files into 8-bit RGBA through StbImageSharp. The size in the header is checked
/// against a limit on width × height before any pixel is decoded, so a small file that claims a huge
/// picture costs nothing. Every way a file can be unusable (not PNG or JPEG, damaged, too large, cut
/// short) is an <see cref="InvalidDataException"/>. Safe on any thread.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The default limit on width × height: a 4096×4096 picture (64 MiB of pixels).</summary>
    public const long DefaultMaxPixels = 4096L * 4096L;

    /// <summary>Longest side accepted whatever the limit.</summary>
    public const int MaxSide = 16384;

    /// <summary>The eight bytes every PNG file starts with.</summary>
    internal static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static RgbaImage Read(string path, long maxPixels = DefaultMaxPixels) => Decode(File.ReadAllBytes(path), maxPixels);

    /// <summary>Which kind of file the bytes start like: "PNG", "JPEG", or null for neither.</summary>
    public static string? Kind(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual(PngSignature)) return "PNG";
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF) return "JPEG";
        return null;
    }

    /// <summary>The size the file's header states, checked against the limits; the pixels are not decoded.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file, long maxPixels = DefaultMaxPixels)
    {
        var kind = Kind(file) ?? throw new InvalidDataException("not a PNG or JPEG file");
        if (kind == "PNG")
        {
            // The first chunk is the header: its size is read here, so a claim the decoder would refuse is named.
            if (file.Length < 24 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException("the PNG header cannot be read (too short or not first)");
            var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(file[16..]);
            var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(file[20..]);
            CheckSize(kind, w, h, maxPixels);
            return (w, h);
        }
        CheckJpegSegments(file);
        ImageInfo? info;
        try
        {
            unsafe
            {
                fixed (byte* bytes = file)
                {
                    using var stream = new UnmanagedMemoryStream(bytes, file.Length);
                    info = ImageInfo.FromStream(stream);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the {kind} header cannot be read ({e.Message})", e);
        }
        if (info is not { } header) throw new InvalidDataException($"the {kind} header cannot be read");
        CheckSize(kind, header.Width, header.Height, maxPixels);
        return (header.Width, header.Height);
    }

    public static RgbaImage Decode(byte[] file, long maxPixels = DefaultMaxPixels)
    {
        ArgumentNullException.ThrowIfNull(file);
        var (width, height) = ReadSize(file, maxPixels);
        var kind = Kind(file)!;
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the {kind} file is damaged ({e.Message})", e);
        }
        if (result is null || result.Data is null || result.Width != width || result.Height != height
            || result.Data.Length != (long)width * height * 4)
            throw new InvalidDataException($"the {kind} file did not decode to its stated {width}x{height}");
        return new RgbaImage(width, height, result.Data);
    }

    /// <summary>
    /// Walks a JPEG file's segments up to its first scan and checks that it ends with its end marker: a file
    /// cut short, or a segment that claims more bytes than are there, is refused here, before the decoder
    /// (which can spin for ever on a file that ends early) sees it.
    /// </summary>
    static void CheckJpegSegments(ReadOnlySpan<byte> file)
    {
        var end = file.Length;
        while (end > 2 && file[end - 1] == 0) end--;   // some writers pad the end
        if (end < 4 || file[end - 2] != 0xFF || file[end - 1] != 0xD9) throw new InvalidDataException("the JPEG file is cut short (no end marker)");
        var pos = 2;
        var frame = false;
        while (true)
        {
            if (pos + 4 > end || file[pos] != 0xFF) throw new InvalidDataException("the JPEG file's segments are damaged");
            while (pos + 1 < end && file[pos + 1] == 0xFF) pos++;
            var marker = file[pos + 1];
            if (marker is 0xD9 or 0xD8 or (>= 0xD0 and <= 0xD7) or 0x01 or 0x00)
                throw new InvalidDataException($"the JPEG file has a stray marker 0x{marker:X2} before its picture");
            if (pos + 4 > end) throw new InvalidDataException("the JPEG file's segments are damaged");
            var length = (file[pos + 2] << 8) | file[pos + 3];
            if (length < 2 || pos + 2 + length > end) throw new InvalidDataException("a JPEG segment runs past the end of the file");
            if (marker is (>= 0xC0 and <= 0xC3) or (>= 0xC5 and <= 0xC7) or (>= 0xC9 and <= 0xCB) or (>= 0xCD and <= 0xCF)) frame = true;
            if (marker == 0xDA)
            {
                if (!frame) throw new InvalidDataException("the JPEG file has no frame header before its picture");
                return;
            }
            pos += 2 + length;
        }
    }

    static void CheckSize(string kind, int width, int height, long maxPixels)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > maxPixels)
            throw new InvalidDataException($"unusable {kind} size {width}x{height} (at most {maxPixels} pixels)");
    }
}
