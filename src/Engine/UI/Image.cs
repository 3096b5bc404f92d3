namespace Ridgehaul.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured, optionally textured and rounded rectangle of the UI, shown in part by its fill amount.
/// Corner radius and outline width are in design units.
/// </summary>
public class Image : Graphic
{
    float _fillAmount = 1f;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The picture; none draws a plain rectangle in the colour.</summary>
    public Texture? sprite;

    /// <summary>With a sprite: fit it inside the rect at its own aspect, centred, instead of stretching it.</summary>
    public bool preserveAspect;

    [ContentRange(0)] public float cornerRadius;
    public float outlineWidth;
    public Color outlineColor = Color.Clear;

    /// <summary>0…1: how much of the image shows, along the fill method.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
