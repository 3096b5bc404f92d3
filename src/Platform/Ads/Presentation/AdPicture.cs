using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>Turns a creative's downloaded PNG into a texture for the presenter, and gives it back afterwards.</summary>
static class AdPicture
{
    /// <summary>The picture as a texture, or null when there is none or it is not a readable PNG (logged).</summary>
    public static Texture? Decode(byte[]? png, string creativeId)
    {
        if (png is null || png.Length == 0) return null;
        try { return Texture.FromPng(png); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The picture of ad creative {creativeId} is not a readable PNG ({e.Message}); its title is shown alone.");
            return null;
        }
    }

    public static void Release(Texture? texture) => texture?.Release();
}
