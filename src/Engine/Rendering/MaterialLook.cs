using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// What a draw sets from a material apart from its colour: the shader variant it needs (texture, clear coat,
/// two sides, unlit) and the texture's placing. Opaque materials of one look differ only in colour, which can
/// ride in the vertices instead, so their meshes can be merged into one draw.
/// </summary>
internal readonly record struct MaterialLook(Texture? Texture, Vector2 Scale, Vector2 Offset, float Gloss, bool DoubleSided, bool Unlit)
{
    public static MaterialLook Of(Material m) => new(m.texture, m.textureScale, m.textureOffset, m.gloss, m.doubleSided, m.unlit);

    /// <summary>
    /// Whether the material's colour may be baked into vertex colours: not blended, not water, not ground
    /// (whose vertex colours are its layer shares), and giving off no light (a lamp's glow follows the dusk).
    /// </summary>
    public static bool Bakeable(Material m) =>
        !m.transparent && !m.water && !m.IsGround && m.emission.R <= 0f && m.emission.G <= 0f && m.emission.B <= 0f;

    /// <summary>A white material of this look, to draw meshes whose vertices carry the colours.</summary>
    public Material ToWhiteMaterial() => new(Color.White)
    {
        Name = "Merged",
        texture = Texture,
        textureScale = Scale,
        textureOffset = Offset,
        gloss = Gloss,
        doubleSided = DoubleSided,
        unlit = Unlit,
    };
}
