using System.Numerics;

namespace Ridgehaul.Engine;

public sealed partial class Mesh
{
    /// <summary>
    /// A tyre along Y (its axle), centred on the origin: a ring from the inner radius out to the tread, with
    /// bulged sidewalls, rounded shoulders and tread blocks standing proud of the grooves between them
    /// (every other step round the tyre is a block). Flat shaded, so the blocks catch the light.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float inner, int segments = 32)
    {
        segments = Math.Clamp(segments, 8, 256) & ~1;
        var y = width * 0.5f;
        inner = Math.Clamp(inner, 0.05f * radius, 0.9f * radius);
        var shoulder = MathF.Min(0.3f * y, 0.12f * radius);
        var depth = 0.05f * radius;
        // Cross-sections from the inner edge on −y round the outside to the inner edge on +y.
        Vector2[] Section(float outer) =>
        [
            new(inner, -0.9f * y), new(radius - shoulder - depth, -y), new(outer - 0.3f * shoulder, -y + 0.3f * shoulder),
            new(outer, -y + shoulder), new(outer, y - shoulder), new(outer - 0.3f * shoulder, y - 0.3f * shoulder),
            new(radius - shoulder - depth, y), new(inner, 0.9f * y),
        ];
        var block = Section(radius);
        var groove = Section(radius - depth);
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var section = s % 2 == 0 ? block : groove;
            // Round the outside of the section, then its inner face (towards the axle) closes the ring.
            for (var i = 0; i < section.Length; i++)
            {
                Vector2 lo = section[i], hi = section[(i + 1) % section.Length];
                b.Quad(Around(lo, a0), Around(lo, a1), Around(hi, a1), Around(hi, a0),
                    new((float)s / segments, 0f), new((float)(s + 1) / segments, 0f), new((float)(s + 1) / segments, 1f), new((float)s / segments, 1f));
            }
            // The block's ends, where it stands up from the grooves either side.
            if (s % 2 == 0)
                foreach (var (angle, sign) in new[] { (a0, -1f), (a1, 1f) })
                    for (var i = 1; i < 6; i++)
                    {
                        Vector3 gl = Around(groove[i], angle), gh = Around(groove[i + 1], angle), bl = Around(block[i], angle), bh = Around(block[i + 1], angle);
                        var along = new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle)) * sign;
                        Facing(b, gl, gh, bh, bl, along);
                    }
        }
        return b.ToMesh("Tyre");
    }

    /// <summary>
    /// A wheel rim along Y, centred on the origin: a lip at the full radius, a dished face stepping in to a
    /// raised hub, on both sides. Flat shaded so each ring of the dish shows.
    /// </summary>
    public static Mesh Rim(float radius, float width, int segments = 24)
    {
        var y = width * 0.5f;
        var dish = MathF.Min(0.35f * y, 0.1f * radius);
        Vector2[] profile =
        [
            new(0f, -y + 0.2f * dish), new(0.22f * radius, -y + 0.2f * dish), new(0.3f * radius, -y + dish), new(0.78f * radius, -y + dish),
            new(0.9f * radius, -y + 0.15f * dish), new(radius, -y), new(radius, y), new(0.9f * radius, y - 0.15f * dish),
            new(0.78f * radius, y - dish), new(0.3f * radius, y - dish), new(0.22f * radius, y - 0.2f * dish), new(0f, y - 0.2f * dish),
        ];
        return Lathe("Rim", profile, segments);
    }

    /// <summary>
    /// A wheel arch: half a ring over the top of a wheel, its axis along X, from the inner to the outer
    /// radius and the given width across, the ring's centre at the origin.
    /// </summary>
    public static Mesh Arch(float outer, float inner, float width, int segments = 16)
    {
        segments = Math.Clamp(segments, 2, 128);
        inner = Math.Clamp(inner, 0f, outer - 1e-3f);
        var x = width * 0.5f;
        Vector3 P(float radius, float angle, float side) => new(side, radius * MathF.Sin(angle), radius * MathF.Cos(angle));
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * s / segments, a1 = MathF.PI * (s + 1) / segments, mid = 0.5f * (a0 + a1);
            var outward = new Vector3(0f, MathF.Sin(mid), MathF.Cos(mid));
            Vector2 u0 = new((float)s / segments, 0f), u1 = new((float)(s + 1) / segments, 0f), u2 = new((float)(s + 1) / segments, 1f), u3 = new((float)s / segments, 1f);
            Facing(b, P(outer, a0, -x), P(outer, a1, -x), P(outer, a1, x), P(outer, a0, x), outward, u0, u1, u2, u3);
            Facing(b, P(inner, a0, -x), P(inner, a1, -x), P(inner, a1, x), P(inner, a0, x), -outward, u0, u1, u2, u3);
            Facing(b, P(inner, a0, x), P(inner, a1, x), P(outer, a1, x), P(outer, a0, x), Vector3.UnitX, u0, u1, u2, u3);
            Facing(b, P(inner, a0, -x), P(inner, a1, -x), P(outer, a1, -x), P(outer, a0, -x), -Vector3.UnitX, u0, u1, u2, u3);
        }
        // The two feet, facing down.
        Facing(b, P(inner, 0f, -x), P(outer, 0f, -x), P(outer, 0f, x), P(inner, 0f, x), -Vector3.UnitY);
        Facing(b, P(inner, MathF.PI, -x), P(outer, MathF.PI, -x), P(outer, MathF.PI, x), P(inner, MathF.PI, x), -Vector3.UnitY);
        return b.ToMesh("Arch");
    }

    /// <summary>A quad wound so its front faces the given way.</summary>
    static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 towards,
        Vector2 u0 = default, Vector2 u1 = default, Vector2 u2 = default, Vector2 u3 = default)
    {
        // The diagonals give the quad's normal even when one of its edges has no length.
        if (Vector3.Dot(Vector3.Cross(p2 - p0, p3 - p1), towards) >= 0f) b.Quad(p0, p1, p2, p3, u0, u1, u2, u3);
        else b.Quad(p3, p2, p1, p0, u3, u2, u1, u0);
    }
}
