using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// A UI effect on the same object as an <see cref="Image"/> or a <see cref="Text"/>: it may change the
/// element's vertices (positions and colours) before the element is drawn. Runs every frame the element
/// is drawn, in component order; it should not allocate.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UiVertexHelper helper);
}

/// <summary>One corner of a UI element: position in render-target pixels (top-left origin) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Color32 Color;

    public UiVertex(Vector2 position, Color32 color)
    {
        Position = position;
        Color = color;
    }
}

/// <summary>
/// The vertex stream of one UI element handed to <see cref="IMeshModifier"/>s: four corners in the order
/// top-left, top-right, bottom-right, bottom-left, before the element's rotation. For an image they are
/// the corners of its rectangle in its colour; for a text, the corners of its laid-out text (estimated:
/// 0.55 × font size per character, lines × font size × line spacing, aligned in its rectangle) in its tint,
/// which multiplies the colours of the text's runs (white unless a control tints it). Moving the vertices
/// moves the element; corners left in different colours draw as a gradient.
/// </summary>
public sealed class UiVertexHelper
{
    public const int TopLeft = 0, TopRight = 1, BottomRight = 2, BottomLeft = 3;

    readonly UiVertex[] _vertices = new UiVertex[4];

    public int VertexCount => 4;

    /// <summary>The element being drawn (an Image or a Text).</summary>
    public Graphic Graphic { get; private set; } = null!;

    public bool IsText => Graphic is Text;

    public UiVertex GetVertex(int index) => _vertices[index];
    public void SetVertex(int index, UiVertex vertex) => _vertices[index] = vertex;

    public void SetColor(int index, Color32 color) => _vertices[index].Color = color;
    public void SetPosition(int index, Vector2 position) => _vertices[index].Position = position;

    /// <summary>The bounds of the four positions.</summary>
    public RectangleF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(_vertices[0].Position, _vertices[1].Position), Vector2.Min(_vertices[2].Position, _vertices[3].Position));
            var max = Vector2.Max(Vector2.Max(_vertices[0].Position, _vertices[1].Position), Vector2.Max(_vertices[2].Position, _vertices[3].Position));
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    internal void Reset(Graphic graphic, RectangleF rect, Color color)
    {
        Graphic = graphic;
        var c = Color32.From(color);
        _vertices[TopLeft] = new UiVertex(new Vector2(rect.Left, rect.Top), c);
        _vertices[TopRight] = new UiVertex(new Vector2(rect.Right, rect.Top), c);
        _vertices[BottomRight] = new UiVertex(new Vector2(rect.Right, rect.Bottom), c);
        _vertices[BottomLeft] = new UiVertex(new Vector2(rect.Left, rect.Bottom), c);
    }

    internal bool SameColors =>
        _vertices[0].Color == _vertices[1].Color && _vertices[0].Color == _vertices[2].Color && _vertices[0].Color == _vertices[3].Color;
}
