namespace Ridgehaul.Engine;

/// <summary>
/// Reads content files whole, within a size limit checked before anything is read: a scene, template or
/// record is text of at most <see cref="MaxTextBytes"/>, a picture, sound or font at most
/// <see cref="MaxAssetBytes"/>. A file past its limit is a <see cref="ContentException"/> naming it.
/// </summary>
public static class ContentFile
{
    /// <summary>Scenes, templates, materials and data records (the largest shipped one is about 100 KiB).</summary>
    public const long MaxTextBytes = 8L << 20;

    /// <summary>Pictures, sounds and fonts (the largest shipped one is under 1 MiB).</summary>
    public const long MaxAssetBytes = 64L << 20;

    /// <summary>The file's text (UTF-8), when it is no longer than the limit.</summary>
    public static string ReadText(string fullPath, string contentPath, long maxBytes = MaxTextBytes) =>
        System.Text.Encoding.UTF8.GetString(ReadBytes(fullPath, contentPath, maxBytes)).TrimStart('\uFEFF');

    /// <summary>The file's bytes, when it is no longer than the limit (also if it grows while it is read).</summary>
    public static byte[] ReadBytes(string fullPath, string contentPath, long maxBytes = MaxAssetBytes)
    {
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            CheckLength(stream.Length, contentPath, maxBytes);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            if (stream.ReadByte() >= 0) throw TooLong(contentPath, maxBytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(contentPath, null, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Throws when the file is longer than the limit (for files a library reads itself).</summary>
    public static void CheckSize(string fullPath, string contentPath, long maxBytes = MaxAssetBytes)
    {
        long length;
        try { length = new FileInfo(fullPath).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(contentPath, null, "cannot be read: " + e.Message, e);
        }
        CheckLength(length, contentPath, maxBytes);
    }

    static void CheckLength(long length, string contentPath, long maxBytes)
    {
        if (length > maxBytes) throw TooLong(contentPath, maxBytes, length);
    }

    static ContentException TooLong(string contentPath, long maxBytes, long? length = null) =>
        new(contentPath, null, (length is { } n ? $"is {n} bytes long; " : "grew while it was read; ")
                               + $"a content file of this kind may be at most {maxBytes >> 20} MiB");
}
