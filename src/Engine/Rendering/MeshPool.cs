using System.Numerics;

namespace Ridgehaul.Engine;

public sealed partial class Mesh
{
    /// <summary>How close under the surface the ground must come (metres) for the water there to count as shore.</summary>
    const float ShoreDepth = 0.08f;

    /// <summary>
    /// A flat sheet facing +Y inside a <see cref="PoolOutline"/> (a pond's water, a ford's shallows, a mud bank),
    /// in rings from the centre that crowd towards the edge. Each vertex colour is white with the water's depth
    /// there in its alpha (metres, at most 1): <paramref name="depth"/> in the middle, shelving to 0 at the edge
    /// over the outer part, and 0 too wherever the ground (height at x, z in the sheet's space, when given)
    /// comes up to the surface, so the shallows and the shore line follow the land.
    /// </summary>
    public static Mesh Pool(PoolOutline outline, float depth, int segments = 48, int rings = 6, Func<float, float, float>? groundHeight = null)
    {
        segments = Math.Clamp(segments, 8, 256);
        rings = Math.Clamp(rings, 1, 32);
        var count = 1 + segments * rings;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        var reach = new float[segments];
        var maxReach = 0f;
        for (var j = 0; j < segments; j++)
        {
            reach[j] = outline.Reach(MathF.Tau * j / segments);
            maxReach = MathF.Max(maxReach, reach[j]);
        }
        for (var i = 0; i < count; i++) normals[i] = Vector3.UnitY;

        void Put(int index, float x, float z, float s)
        {
            vertices[index] = new Vector3(x, 0f, z);
            uvs[index] = new Vector2(0.5f + 0.5f * x / maxReach, 0.5f + 0.5f * z / maxReach);
            // Shelving from the edge: full depth from about halfway in.
            var edge = Math.Clamp((1f - s) / 0.5f, 0f, 1f);
            var d = depth * edge * edge * (3f - 2f * edge);
            if (groundHeight is not null) d *= Math.Clamp(-groundHeight(x, z) / ShoreDepth, 0f, 1f);
            colors[index] = new Color(1f, 1f, 1f, Math.Clamp(d, 0f, 1f));
        }

        Put(0, 0f, 0f, 0f);
        for (var k = 1; k <= rings; k++)
        {
            // Rings closer together towards the edge, where the depth changes.
            var s = 1f - MathF.Pow(1f - k / (float)rings, 1.6f);
            for (var j = 0; j < segments; j++)
            {
                var a = MathF.Tau * j / segments;
                var r = reach[j] * s;
                Put(1 + (k - 1) * segments + j, MathF.Cos(a) * r, MathF.Sin(a) * r, s);
            }
        }

        var indices = new int[3 * segments * (2 * rings - 1)];
        var n = 0;
        // Seen from above, counter-clockwise runs from +z towards +x: each triangle takes the larger angle first.
        for (var j = 0; j < segments; j++)
        {
            var next = (j + 1) % segments;
            indices[n++] = 0;
            indices[n++] = 1 + next;
            indices[n++] = 1 + j;
        }
        for (var k = 1; k < rings; k++)
        {
            var inner = 1 + (k - 1) * segments;
            var outer = inner + segments;
            for (var j = 0; j < segments; j++)
            {
                var next = (j + 1) % segments;
                indices[n++] = inner + j;
                indices[n++] = inner + next;
                indices[n++] = outer + next;
                indices[n++] = inner + j;
                indices[n++] = outer + next;
                indices[n++] = outer + j;
            }
        }
        return new Mesh("Pool", vertices, normals, uvs, indices, colors);
    }
}
