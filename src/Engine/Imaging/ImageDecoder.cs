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
            CheckPngChunks(file, w, h);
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

    /// <summary>
    /// Walks a PNG file's chunks to its end chunk and inflates its pixel data as far as its stated size
    /// allows: a chunk that claims more bytes than are there, a file cut short, or compressed data that would
    /// grow past the picture's size (a few bytes can claim gigabytes) is refused before the decoder sees it.
    /// </summary>
    static void CheckPngChunks(ReadOnlySpan<byte> file, int width, int height)
    {
        if (file.Length < 29) throw new InvalidDataException("the PNG header is cut short");
        var depth = file[24];
        int channels = file[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException($"unusable PNG pixel format (colour type {file[25]}, depth {depth})");
        var rowBytes = ((long)width * channels * depth + 7) / 8 + 1;
        // Interlaced pictures store seven smaller passes, each row with its filter byte: never more than twice this.
        var raw = rowBytes * height * (file[28] == 0 ? 1 : 2);

        using var pixels = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            if (pos + 12 > file.Length) throw new InvalidDataException("the PNG file is cut short (no end chunk)");
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            if (length > file.Length - pos - 12) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = file.Slice(pos + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) pixels.Write(file.Slice(pos + 8, (int)length));
            ended = type.SequenceEqual("IEND"u8);
            pos += 12 + (int)length;
        }

        pixels.Position = 0;
        try
        {
            using var inflate = new System.IO.Compression.ZLibStream(pixels, System.IO.Compression.CompressionMode.Decompress);
            var buffer = new byte[16384];
            long total = 0;
            int read;
            while ((read = inflate.Read(buffer)) > 0)
                if ((total += read) > raw) throw new InvalidDataException($"the PNG's pixel data inflates past its stated {width}x{height}");
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            throw new InvalidDataException($"the PNG's pixel data is damaged ({e.Message})", e);
        }
    }

    static void CheckSize(string kind, int width, int height, long maxPixels)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > maxPixels)
            throw new InvalidDataException($"unusable {kind} size {width}x{height} (at most {maxPixels} pixels)");
    }
}
