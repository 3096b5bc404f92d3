/*
 * Checks the signature and first chunk type in a file's leading 24 bytes, then passes the size
 * through PngReader.CheckSize before returning it.
 */
namespace Ridgehaul.Engine;

/// <summary>Reads the size of a PNG file from its header, without decoding it.</summary>
public static class PngInfo
{
    public static (int Width, int Height) Read(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(path))
        {
            if (s.Read(head) != 24) throw new InvalidDataException("too short for a PNG file");
        }
        // IHDR must come first in a PNG, so its type follows the 8-byte signature and 4-byte chunk
        // length.
        if (!head[..8].SequenceEqual(PngReader.Signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException("not a PNG file");
        // Big-endian: bytes 0, 0, 2, 128 give 2 × 256 + 128 = 640.
        var w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        var h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        PngReader.CheckSize(w, h);
        return (w, h);
    }
}
