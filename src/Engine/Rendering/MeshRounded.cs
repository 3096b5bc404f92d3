using System.Numerics;

namespace Ridgehaul.Engine;

public sealed partial class Mesh
{
    /// <summary>
    /// A box centred on the origin with its edges and corners rounded to the given radius, smooth shaded
    /// (the light rolls over the rounded edges). Each rounded edge is cut into the given number of steps.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float bevel, int steps = 3)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        steps = Math.Clamp(steps, 1, 16);
        if (r <= 1e-4f) return Box(size);

        // The grid along each axis: the flat middle and, at each end, the face's half of the rounded band.
        // A point offset by r·tan φ past the flat part lands, projected onto the rounding, at angle φ, so
        // the steps are even in angle (each face takes the first 45°, its neighbour the rest).
        float[] Axis(float half)
        {
            var list = new List<float>();
            for (var i = steps; i >= 0; i--) list.Add(-(half - r) - r * MathF.Tan(MathF.PI / 4f * i / steps));
            for (var i = 0; i <= steps; i++) list.Add(half - r + r * MathF.Tan(MathF.PI / 4f * i / steps));
            return [.. list.Distinct()];
        }
        var ax = Axis(h.X);
        var ay = Axis(h.Y);
        var az = Axis(h.Z);
        var core = h - new Vector3(r);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();

        // One face: u and v run along two axes, the face looks along n (a unit axis times ±1).
        void Face(Vector3 n, Vector3 uDir, Vector3 vDir, float[] us, float[] vs)
        {
            var start = positions.Count;
            var depth = Vector3.Dot(Vector3.Abs(n), h);
            for (var j = 0; j < vs.Length; j++)
            for (var i = 0; i < us.Length; i++)
            {
                var p = n * depth + uDir * us[i] + vDir * vs[j];
                var inner = Vector3.Clamp(p, -core, core);
                var d = p - inner;
                var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                positions.Add(inner + normal * r);
                normals.Add(normal);
                uvs.Add(new Vector2((us[i] - us[0]) / (us[^1] - us[0]), 1f - (vs[j] - vs[0]) / (vs[^1] - vs[0])));
            }
            for (var j = 0; j + 1 < vs.Length; j++)
            for (var i = 0; i + 1 < us.Length; i++)
            {
                int a = start + j * us.Length + i, b = a + 1, c = a + us.Length + 1, d = a + us.Length;
                indices.AddRange([a, b, c, a, c, d]);
            }
        }
        // u × v = n keeps every face counter-clockwise from outside.
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, ax, ay);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, ax, ay);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, az, ay);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, az, ay);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, ax, az);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, ax, az);
        return new Mesh("RoundedBox", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
