using System.Buffers.Binary;
using System.IO.Compression;

namespace Ridgehaul.Engine;

/// <summary>
/// Writes 8-bit RGBA images as PNG: IHDR, one zlib-compressed IDAT with a filter chosen per row, IEND.
/// Used for screenshots, so a path is taken exactly as given and a failed write is an answer, not a crash.
/// </summary>
public static class PngWriter
{
    /// <summary>Encodes width × height RGBA pixels, rows from the top, into the stream.</summary>
    public static void Encode(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        var stride = checked(width * 4);
        if (rgba.Length < (long)stride * height) throw new ArgumentException($"{width}x{height} RGBA needs {stride * (long)height} bytes, got {rgba.Length}", nameof(rgba));

        output.Write(ImageDecoder.PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                var filtered = new byte[5][];
                for (var f = 0; f < 5; f++) filtered[f] = new byte[stride + 1];
                var previous = new byte[stride];
                for (var y = 0; y < height; y++)
                {
                    var row = rgba.Slice(y * stride, stride);
                    z.Write(FilterRow(row, previous, filtered));
                    row.CopyTo(previous);
                }
            }
            WriteChunk(output, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>
    /// Writes the PNG next to its final path under a temporary name, then moves it into place, so a reader
    /// never sees half a file. Returns null when written, else why not.
    /// </summary>
    public static string? TryWrite(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full) ?? ".";
            if (!Directory.Exists(folder)) return $"the folder {folder} does not exist";
            temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                Encode(file, width, height, rgba);
            File.Move(temp, full, overwrite: true);
            temp = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Tries the five filters on a row and keeps the one with the smallest sum of absolute values.</summary>
    static ReadOnlySpan<byte> FilterRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, byte[][] out5)
    {
        const int bpp = 4;
        var best = 0;
        var bestScore = long.MaxValue;
        for (var f = 0; f < 5; f++)
        {
            var o = out5[f];
            o[0] = (byte)f;
            long score = 0;
            for (var i = 0; i < row.Length; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                var predicted = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                var v = (byte)(row[i] - predicted);
                o[i + 1] = v;
                score += v < 128 ? v : 256 - v;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = f;
            }
        }
        return out5[best];
    }

    internal static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(type), data));
        output.Write(word);
    }
}
