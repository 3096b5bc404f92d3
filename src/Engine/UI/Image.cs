namespace Ridgehaul.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured (optionally textured) rectangle of the UI, shown in part by its fill amount.</summary>
public class Image : Behaviour
{
    float _fillAmount = 1f;

    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0…1: how much of the image shows, along the fill method.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
