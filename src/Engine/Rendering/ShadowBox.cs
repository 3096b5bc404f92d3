using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Where the sun's shadow map lies: an orthographic box seen from the sun over the ground in front of the
/// main camera, a margin larger than that ground on every side. It stays where it is while the ground wanted
/// stays within the margin and then moves in one step, by whole texels, so the still scenery's depth can be
/// kept from one step to the next and edges never crawl. <see cref="Follow"/> says when it moved.
/// </summary>
sealed class ShadowBox
{
    /// <summary>The margin around the ground wanted, as a share of its half width.</summary>
    public const float MarginShare = 0.2f;

    /// <summary>Depth of the box along the sun's rays, metres.</summary>
    public const float DepthRange = 300f;

    Vector3 _lightDir;
    float _extent;
    int _size;
    Vector2 _at;
    bool _placed;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Half the box's width, metres (the ground wanted and its margin).</summary>
    public float HalfWidth => _extent * (1f + MarginShare);

    /// <summary>Texels of the map a metre across.</summary>
    public float TexelsPerMetre => _size / (2f * HalfWidth);

    /// <summary>
    /// Keeps the box over the ground <paramref name="extent"/> m either side of a point ahead of the camera at
    /// <paramref name="focus"/> looking along <paramref name="forward"/>; true when it moved (or was first placed)
    /// and what it holds must be drawn again. A new light direction, width or map size moves it too.
    /// </summary>
    public bool Follow(Vector3 focus, Vector3 forward, Vector3 lightDir, float extent, int size)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        var wanted = focus + flat * extent * 0.6f;
        var up = MathF.Abs(lightDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var look = Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, up);
        var c = Vector3.Transform(wanted, look);
        var margin = extent * MarginShare;
        if (_placed && lightDir == _lightDir && extent == _extent && size == _size
            && MathF.Abs(c.X - _at.X) <= margin && MathF.Abs(c.Y - _at.Y) <= margin)
            return false;

        _placed = true;
        _lightDir = lightDir;
        _extent = extent;
        _size = size;
        var half = HalfWidth;
        var texel = 2f * half / size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        _at = new Vector2(c.X, c.Y);
        View = look * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - DepthRange * 0.5f);
        Projection = Ortho(-half, half, -half, half, 0.1f, DepthRange);
        ViewProjection = View * Projection;
        return true;
    }

    /// <summary>Forgets where it was: the next <see cref="Follow"/> places it afresh.</summary>
    public void Reset() => _placed = false;

    /// <summary>The texels of the map a world box can cover, clipped to the map (empty: width or height 0).</summary>
    public (int X, int Y, int Width, int Height) TexelRect(in Bounds box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var min = box.min;
        var max = box.max;
        var m = ViewProjection;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            // Orthographic: w stays 1.
            var x = corner.X * m.M11 + corner.Y * m.M21 + corner.Z * m.M31 + m.M41;
            var y = corner.X * m.M12 + corner.Y * m.M22 + corner.Z * m.M32 + m.M42;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        // A texel of slack each side for rounding.
        var left = Math.Clamp((int)MathF.Floor((x0 * 0.5f + 0.5f) * _size) - 1, 0, _size);
        var right = Math.Clamp((int)MathF.Ceiling((x1 * 0.5f + 0.5f) * _size) + 1, 0, _size);
        var bottom = Math.Clamp((int)MathF.Floor((y0 * 0.5f + 0.5f) * _size) - 1, 0, _size);
        var top = Math.Clamp((int)MathF.Ceiling((y1 * 0.5f + 0.5f) * _size) + 1, 0, _size);
        return (left, bottom, right - left, top - bottom);
    }

    static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
