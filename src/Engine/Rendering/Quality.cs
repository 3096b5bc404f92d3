namespace Ridgehaul.Engine;

public enum ShadowQuality { None, Blob, ShadowMap }

/// <summary>
/// What a quality level (0–3, <see cref="Runtime.QualityLevel"/>) turns on: 0 draws with no anti-aliasing
/// and no shadows, at full resolution straight into the window (a smaller picture scaled up cost more in its
/// copy than its pixels saved on a software renderer); 1 adds a soft blob under each shadow caster; 2 adds
/// sun shadows (one filtered lookup a pixel: an edge a texel wide) and 4× multisampling on a graphics card that
/// has it (not on a software renderer, where it would cost more than half the frame rate); 3 softens the
/// shadows' edges (four lookups a pixel) and pushes fog and draw distance further out.
/// </summary>
public readonly record struct QualityProfile(int Level, int Msaa, ShadowQuality Shadows, float RenderScale, float DistanceScale, int ShadowMapSize, bool SoftShadows)
{
    public static QualityProfile For(int level) => Math.Clamp(level, 0, 3) switch
    {
        0 => new(0, 0, ShadowQuality.None, 1f, 1f, 0, false),
        1 => new(1, 0, ShadowQuality.Blob, 1f, 1f, 0, false),
        2 => new(2, 4, ShadowQuality.ShadowMap, 1f, 1f, 1856, false),
        _ => new(3, 4, ShadowQuality.ShadowMap, 1f, 1.6f, 2432, true),
    };
}
