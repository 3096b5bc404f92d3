using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A part of the screen in fractions of its size, from the top-left corner: (0, 0, 1, 1) is all of it.</summary>
public record struct ViewportRect(float x, float y, float width, float height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// Looks at the scene from its object: forward is the object's −Z. Several cameras draw in order of
/// <see cref="depth"/> (lowest first), each into its <see cref="rect"/> of the screen (a minimap is a
/// camera with a small rect and a higher depth). Screen points are render-target pixels from the top-left
/// corner (<see cref="Screen.width"/> × <see cref="Screen.height"/>); see <see cref="RenderWorld.WindowToScreen"/>
/// for the pointer's window pixels.
/// </summary>
public class Camera : Behaviour
{
    const float Deg = MathF.PI / 180f;

    public float depth;
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public ViewportRect rect = ViewportRect.Full;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.FromBytes(0x12, 0x16, 0x1C);

    /// <summary>Which object layers it shows, one bit per layer (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>
    /// Frames between two drawings of its picture. Above 1 the camera draws into a picture of its own, a
    /// little wider than its viewport, and in between shows that picture slid by how far the camera has moved
    /// across its view, measured at <see cref="heldDepth"/> (a map looking down that follows a vehicle). It is
    /// drawn again at once when it turns, zooms, changes size or has moved past the picture's margin.
    /// </summary>
    public int redrawInterval = 1;

    /// <summary>The distance in front of the camera (the ground under a map) at which a held picture keeps in place as the camera moves.</summary>
    public float heldDepth = 20f;

    /// <summary>
    /// A plain look for a small view: no blob shadows, particles, lamp halos, fog, clear coats or sun shadows,
    /// and meshes smaller on its picture than <see cref="smallestPixels"/> are left out.
    /// </summary>
    public bool plain;

    /// <summary>With <see cref="plain"/>: a mesh whose bounds span fewer pixels than this on the picture is not drawn.</summary>
    public float smallestPixels = 3f;

    /// <summary>Whether <see cref="cullingMask"/> takes in the object's layer.</summary>
    internal bool Shows(SceneObject o) => ShowsLayer(o.Layer);

    internal bool ShowsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none is.</summary>
    public static Camera? main => Runtime.Current?.Service<RenderWorld>().MainCamera;

    /// <summary>The part of the screen it draws into, in pixels from the top-left corner.</summary>
    public RectangleF pixelRect
    {
        get
        {
            var d = Runtime.Display;
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new RectangleF(x0 * d.RenderWidth, y0 * d.RenderHeight, (x1 - x0) * d.RenderWidth, (y1 - y0) * d.RenderHeight);
        }
    }

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking down −Z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAt(position, position + t.Forward, t.Up);
        }
    }

    /// <summary>Camera space to clip space, OpenGL style (depth −1…1), for the row-vector convention of System.Numerics.</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClip, farClip);

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Deg / 2f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A world point as a screen pixel (x, y) and its distance in front of the camera (z; negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), worldToCameraMatrix * projectionMatrix);
        var r = pixelRect;
        if (MathF.Abs(clip.W) < 1e-7f) return new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ny * 0.5f) * r.Height, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y), screen.z metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        var nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        var ny = r.Height > 0 ? 1f - (screen.Y - r.Y) / r.Height * 2f : 0f;
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Deg / 2f);
        var local = new Vector3(nx * tan * aspect * screen.Z, ny * tan * screen.Z, -screen.Z);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = Transform.Position;
        var through = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
