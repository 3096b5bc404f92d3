using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The picture a camera with a <see cref="Camera.redrawInterval"/> above 1 holds between two drawings: a
/// little wider and taller than its viewport, drawn from where the camera was then. Each frame it says whether
/// the picture must be drawn again, or where in it the camera's view now lies: the point
/// <see cref="Camera.heldDepth"/> in front of the camera, seen in the held picture, becomes the view's centre.
/// </summary>
public sealed class HeldView
{
    /// <summary>The share of the viewport's longer side added round it, so the view can slide that far before a redraw.</summary>
    public const float MarginShare = 0.12f;

    /// <summary>A move along the view (a climb under a map) that changes its scale by more than this redraws it.</summary>
    const float ScaleTolerance = 0.02f;

    Vector3 _eye;
    Quaternion _rotation;
    float _fieldOfView, _depth;
    Matrix4x4 _viewProjection;
    int _drawnFrame = int.MinValue;

    /// <summary>The viewport it was drawn for and the picture's size (the viewport and a margin all round).</summary>
    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Margin { get; private set; }

    /// <summary>Whether a picture has been drawn at all.</summary>
    public bool Drawn => _drawnFrame != int.MinValue;

    /// <summary>The margin in pixels a viewport of this size is given all round.</summary>
    public static int MarginFor(int viewWidth, int viewHeight) => (int)MathF.Ceiling(MarginShare * Math.Max(viewWidth, viewHeight));

    /// <summary>The vertical field of view of the picture with its margin, at the viewport's pixels per degree.</summary>
    public float FieldOfViewFor(Camera camera)
    {
        var tan = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f) * Height / Math.Max(1, ViewHeight);
        return 2f * MathF.Atan(tan) * 180f / MathF.PI;
    }

    /// <summary>
    /// Whether the camera must draw its picture again in this frame: no picture yet, its interval is up, its
    /// viewport changed size, it turned or zoomed, moved along its view enough to change the scale, or slid
    /// past the margin. Otherwise <paramref name="offset"/> is where the view's centre lies from the picture's,
    /// in whole pixels (x right, y up).
    /// </summary>
    public bool Due(Camera camera, int frame, int viewWidth, int viewHeight, out Vector2 offset)
    {
        offset = Vector2.Zero;
        if (!Drawn || frame - _drawnFrame >= Math.Max(1, camera.redrawInterval) || frame < _drawnFrame) return true;
        if (viewWidth != ViewWidth || viewHeight != ViewHeight || camera.fieldOfView != _fieldOfView) return true;
        var t = camera.Transform;
        var rotation = t.Rotation;
        if (MathF.Abs(Quaternion.Dot(rotation, _rotation)) < 0.999995f) return true;
        var forward = t.Forward;
        var eye = t.Position;
        if (MathF.Abs(Vector3.Dot(eye - _eye, forward)) > ScaleTolerance * _depth) return true;
        var clip = Vector4.Transform(new Vector4(eye + forward * _depth, 1f), _viewProjection);
        if (clip.W <= 1e-6f) return true;
        offset = new Vector2(MathF.Round(clip.X / clip.W * Width * 0.5f), MathF.Round(clip.Y / clip.W * Height * 0.5f));
        return MathF.Abs(offset.X) > Margin || MathF.Abs(offset.Y) > Margin;
    }

    /// <summary>Sizes the picture for a viewport (before drawing it); says whether the size changed.</summary>
    public bool Fit(int viewWidth, int viewHeight)
    {
        var margin = MarginFor(viewWidth, viewHeight);
        var changed = viewWidth != ViewWidth || viewHeight != ViewHeight;
        (ViewWidth, ViewHeight, Margin, Width, Height) = (viewWidth, viewHeight, margin, viewWidth + 2 * margin, viewHeight + 2 * margin);
        return changed;
    }

    /// <summary>Notes the picture as drawn in this frame from where the camera is now, after <see cref="Fit"/>.</summary>
    public void Took(Camera camera, int frame)
    {
        var t = camera.Transform;
        _eye = t.Position;
        _rotation = t.Rotation;
        _fieldOfView = camera.fieldOfView;
        _depth = MathF.Max(0.01f, camera.heldDepth);
        _viewProjection = camera.worldToCameraMatrix * Camera.Perspective(FieldOfViewFor(camera), Width / (float)Height, camera.nearClip, camera.farClip);
        _drawnFrame = frame;
    }

    /// <summary>The frame it was last drawn in.</summary>
    public int DrawnFrame => _drawnFrame;
}
