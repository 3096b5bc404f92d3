namespace Ridgehaul.Engine;

public enum ShadowQuality { None, Blob, ShadowMap }

/// <summary>
/// What a quality level (0–3, <see cref="Runtime.QualityLevel"/>) turns on: 0 draws at three quarters of
/// the resolution with no anti-aliasing and no shadows; 1 at full resolution with a soft blob under each
/// shadow caster; 2 adds 4× multisampling where the GPU has it and sun shadows; 3 pushes fog and draw
/// distance further out.
/// </summary>
public readonly record struct QualityProfile(int Level, int Msaa, ShadowQuality Shadows, float RenderScale, float DistanceScale, int ShadowMapSize)
{
    public static QualityProfile For(int level) => Math.Clamp(level, 0, 3) switch
    {
        0 => new(0, 0, ShadowQuality.None, 0.75f, 1f, 0),
        1 => new(1, 0, ShadowQuality.Blob, 1f, 1f, 0),
        2 => new(2, 4, ShadowQuality.ShadowMap, 1f, 1f, 1536),
        _ => new(3, 4, ShadowQuality.ShadowMap, 1f, 1.6f, 2048),
    };
}
