namespace Ridgehaul.Engine;

/// <summary>
/// Something the UI draws for its object (an <see cref="Image"/> or a <see cref="Text"/>), in its
/// object's rectangle. With <see cref="raycastTarget"/> it also catches the pointer there.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the pointer hits it (and so the handlers on its object and above).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour when drawn: how a control shows hover, pressed and disabled.</summary>
    internal Color Tint = Color.White;

    /// <summary>The colour tint a control currently applies (white when none).</summary>
    public Color CurrentTint => Tint;

    protected internal override void Awake() => RectTransform.Ensure(SceneObject);

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
