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

    static void CheckSize(string kind, int width, int height, long maxPixels)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > maxPixels)
            throw new InvalidDataException($"unusable {kind} size {width}x{height} (at most {maxPixels} pixels)");
    }
}
