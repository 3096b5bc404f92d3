using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Like the rest of the engine, y points up:
/// anchors (0, 0) are the parent's lower-left corner and (1, 1) its upper-right. The anchors mark a box in
/// the parent; the object's size is that box's size plus <see cref="sizeDelta"/>, and its
/// <see cref="pivot"/> sits at <see cref="anchoredPosition"/> from the point of the box the pivot names.
/// The defaults fill the parent. The object's <see cref="Transform"/> adds its rotation about z and its
/// scale (about the pivot); its position is not used. The computed rects are those of the last layout
/// (every frame, before events and before drawing).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = Vector2.Zero;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;

    // The last layout: pivot position in canvas design units, accumulated angle (degrees, counter-clockwise)
    // and scale, own size; the canvas scale and the render height turn design units into pixels.
    internal Vector2 LaidPosition;
    internal float LaidAngle;
    internal Vector2 LaidScale = Vector2.One;
    internal Vector2 LaidSize;
    internal float CanvasScale = 1f;
    internal float RenderHeight = 720f;
    internal Canvas? LaidCanvas;

    /// <summary>A visual offset (design units, in the object's own axes) a control applies to its label, e.g. when pressed.</summary>
    internal Vector2 Nudge;

    /// <summary>Whether a canvas has laid this object out (it is under an active canvas).</summary>
    public bool IsLaidOut => LaidCanvas is not null;

    /// <summary>The canvas that laid it out last, or null.</summary>
    public Canvas? Canvas => LaidCanvas;

    /// <summary>The object's own rectangle relative to its pivot, in design units (before rotation and scale).</summary>
    public UiRect Rect => new(-pivot.X * LaidSize.X, -pivot.Y * LaidSize.Y, LaidSize.X, LaidSize.Y);

    /// <summary>Its bounds in canvas design units (lower-left origin, y up); exact when nothing is rotated.</summary>
    public UiRect DesignRect
    {
        get
        {
            var (min, max) = Bounds();
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Its bounds in render-target pixels (top-left origin, y down), as drawn.</summary>
    public RectangleF PixelRect
    {
        get
        {
            var (min, max) = Bounds();
            var s = CanvasScale;
            return new RectangleF(min.X * s, RenderHeight - max.Y * s, (max.X - min.X) * s, (max.Y - min.Y) * s);
        }
    }

    /// <summary>Sets both anchors to one point (the object keeps its own size there).</summary>
    public void SetAnchor(Vector2 point)
    {
        anchorMin = point;
        anchorMax = point;
    }

    /// <summary>A point in render-target pixels in the object's own design units, relative to its pivot (see <see cref="Rect"/>).</summary>
    public Vector2 PixelToLocal(Vector2 pixel) =>
        UiGeometry.CanvasToLocal(UiGeometry.PixelToDesign(pixel, CanvasScale, RenderHeight), LaidPosition, LaidAngle, LaidScale);

    /// <summary>A point of the object's own rect (relative to its pivot, design units) in render-target pixels.</summary>
    public Vector2 LocalToPixel(Vector2 local) =>
        UiGeometry.DesignToPixel(UiGeometry.LocalToCanvas(local, LaidPosition, LaidAngle, LaidScale), CanvasScale, RenderHeight);

    public bool ContainsPixel(Vector2 pixel) => IsLaidOut && Rect.Contains(PixelToLocal(pixel));

    (Vector2 Min, Vector2 Max) Bounds()
    {
        var r = Rect;
        return UiGeometry.Bounds(r, LaidPosition, LaidAngle, LaidScale);
    }

    /// <summary>The object's RectTransform, added with the fill-the-parent defaults when it has none.</summary>
    public static RectTransform Ensure(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}

/// <summary>The small 2D sums of UI layout: local (pivot-relative) ↔ canvas design units ↔ pixels.</summary>
static class UiGeometry
{
    const float DegreesToRadians = MathF.PI / 180f;

    public static Vector2 LocalToCanvas(Vector2 local, Vector2 position, float angle, Vector2 scale)
    {
        var p = local * scale;
        if (angle == 0f) return position + p;
        var (sin, cos) = MathF.SinCos(angle * DegreesToRadians);
        return position + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    public static Vector2 CanvasToLocal(Vector2 canvas, Vector2 position, float angle, Vector2 scale)
    {
        var d = canvas - position;
        if (angle != 0f)
        {
            var (sin, cos) = MathF.SinCos(-angle * DegreesToRadians);
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return new Vector2(scale.X == 0f ? float.NaN : d.X / scale.X, scale.Y == 0f ? float.NaN : d.Y / scale.Y);
    }

    public static Vector2 DesignToPixel(Vector2 design, float canvasScale, float renderHeight) =>
        new(design.X * canvasScale, renderHeight - design.Y * canvasScale);

    public static Vector2 PixelToDesign(Vector2 pixel, float canvasScale, float renderHeight) =>
        new(pixel.X / canvasScale, (renderHeight - pixel.Y) / canvasScale);

    public static (Vector2 Min, Vector2 Max) Bounds(UiRect r, Vector2 position, float angle, Vector2 scale)
    {
        var a = LocalToCanvas(r.Min, position, angle, scale);
        var b = LocalToCanvas(new Vector2(r.XMax, r.YMin), position, angle, scale);
        var c = LocalToCanvas(r.Max, position, angle, scale);
        var d = LocalToCanvas(new Vector2(r.XMin, r.YMax), position, angle, scale);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The twist of a rotation about z, in degrees counter-clockwise.</summary>
    public static float ZAngle(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        var a = 2f * MathF.Atan2(q.Z, q.W) / DegreesToRadians;
        return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
    }
}
