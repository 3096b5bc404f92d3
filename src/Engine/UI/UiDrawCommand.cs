using System.Drawing;

namespace Ridgehaul.Engine;

public enum UiDrawKind { Quad, Text }

/// <summary>
/// One thing the UI asks the backend to draw, in render-target pixels (top-left origin), in drawing order.
/// A quad is a rectangle with a tint and an optional texture, cut by its fill and optionally rounded; a text
/// is a string (colour tags already parsed into <see cref="Runs"/>) laid out inside its rectangle.
/// Corner colours, when <see cref="HasCornerColors"/> is set, replace the tint per corner (gradients).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectangleF Rect;

    /// <summary>Rotation in degrees, clockwise on screen, about <see cref="Pivot"/> (pixels).</summary>
    public float Rotation;
    public System.Numerics.Vector2 Pivot;

    /// <summary>Tint with the canvas group alpha already multiplied in.</summary>
    public Color Color;

    public bool HasCornerColors;
    public Color TopLeft, TopRight, BottomRight, BottomLeft;

    /// <summary>Clip rectangle in pixels; empty for none.</summary>
    public RectangleF Clip;

    // Quad
    public Texture? Texture;
    /// <summary>Part of the texture to show, 0…1 (top-left origin).</summary>
    public RectangleF Uv;
    public FillMethod FillMethod;
    public float FillAmount;
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor;

    // Text
    public IReadOnlyList<TextRun>? Runs;
    public Font? Font;
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
    /// <summary>Drawn smaller, down to <see cref="MinFontSize"/>, where it would not fit <see cref="Rect"/>.</summary>
    public bool BestFit;
    public float MinFontSize;
    public bool Bold;
    public float LineSpacing;
}

/// <summary>A stretch of text in one colour (from a colour tag, or the text's own colour).</summary>
public readonly record struct TextRun(string Text, Color Color);
