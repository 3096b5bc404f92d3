using StbImageWriteSharp;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>Encodes the pictures the publisher serves as JPEG (quality 90), and writes them whole or not at all.</summary>
static class Jpeg
{
    const int Quality = 90;

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file, Quality);
        return file.ToArray();
    }

    /// <summary>Null when written, else what went wrong.</summary>
    public static string? TryWrite(string path, byte[] jpeg)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, jpeg);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { }
            return e.Message;
        }
    }
}
