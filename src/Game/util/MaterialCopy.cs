using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>A material of one object's own, so recolouring it leaves the shared one and its other users alone.</summary>
static class MaterialCopy
{
    /// <summary>A new material like source in every way but its colour.</summary>
    public static Material WithColor(Material source, Color color) => new(color, source.transparent)
    {
        texture = source.texture,
        textureOffset = source.textureOffset,
        textureScale = source.textureScale,
        unlit = source.unlit,
        doubleSided = source.doubleSided,
    };
}
