using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>
/// Colours a UI element's vertices with a two-colour gradient: along the height (Vertical, bottom edge
/// EndColor, top edge StartColor) or the width (Horizontal, left EndColor, right StartColor). A positive
/// Offset shifts the blend towards EndColor.
/// </summary>
public sealed class TextGradient : Behaviour, IMeshModifier
{
    public enum Type { Vertical = 0, Horizontal = 1 }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Color32 StartColor = new(255, 255, 255, 255);
    public Color32 EndColor = new(0, 0, 0, 255);

    public void ModifyMesh(UiVertexHelper helper)
    {
        if (!IsActiveAndEnabled || helper.VertexCount == 0) return;

        // Vertex positions are screen pixels with y growing downwards; "up" is the smaller y.
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < helper.VertexCount; i++)
        {
            var c = Along(helper.GetVertex(i).Position);
            if (c < min) min = c;
            if (c > max) max = c;
        }
        var span = max - min;
        for (var i = 0; i < helper.VertexCount; i++)
        {
            var t = span > 0f ? (Along(helper.GetVertex(i).Position) - min) / span - Offset : 0f - Offset;
            helper.SetColor(i, Blend(Math.Clamp(t, 0f, 1f)));
        }
    }

    float Along(System.Numerics.Vector2 p) => GradientType == Type.Vertical ? -p.Y : p.X;

    Color32 Blend(float t) => new(
        Channel(EndColor.R, StartColor.R, t),
        Channel(EndColor.G, StartColor.G, t),
        Channel(EndColor.B, StartColor.B, t),
        Channel(EndColor.A, StartColor.A, t));

    static byte Channel(byte end, byte start, float t) => (byte)(int)(end + (start - end) * t);
}
