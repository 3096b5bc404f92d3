/*
 * Builds the JObj trees that the level code hands to JsonText as a scene. Object and Instance
 * start a node and leave out a missing or zero rotation and a scale of one; WithComponents and
 * WithChildren then add to that same node and return it, so calls chain. Rotations pass through
 * Angles, which wraps and rounds them on the way in.
 */
using System.Numerics;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>Small makers for the scene-file shapes the builder writes.</summary>
static class Nodes
{
    public static JObj Object(string name, Vector3? position = null, Vector3? rotation = null)
    {
        var o = new JObj { { "name", name } };
        if (position is { } p) o.Add("position", p);
        if (rotation is { } r && r != Vector3.Zero) o.Add("rotation", Angles(r));
        return o;
    }

    /// <summary>
    /// Turns a scale of exactly 1 into null, so that the overload below writes no scale key.
    /// </summary>
    public static JObj Instance(string template, string name, Vector3 position, float yaw, float scale = 1f) =>
        Instance(template, name, position, new Vector3(0f, yaw, 0f), scale == 1f ? null : Vector3.One * scale);

    public static JObj Instance(string template, string name, Vector3 position, Vector3 rotation, Vector3? scale)
    {
        var o = new JObj { { "template", template }, { "name", name }, { "position", position } };
        if (rotation != Vector3.Zero) o.Add("rotation", Angles(rotation));
        if (scale is { } s && s != Vector3.One)
        {
            // Equal axes become one number, as for a tree at 1.2; a fence panel stretched along x
            // alone keeps its three.
            if (s.X == s.Y && s.Y == s.Z) o.Add("scale", Round(s.X));
            else o.Add("scale", s);
        }
        return o;
    }

    public static JObj Component(string type) => new() { { "type", type } };

    public static JObj Ref(string path) => new() { { "ref", path } };

    public static List<object?> List(IEnumerable<object?> items) => [.. items];

    public static JObj WithComponents(this JObj o, params JObj[] components)
    {
        o.Add("components", List(components));
        return o;
    }

    public static JObj WithChildren(this JObj o, IEnumerable<JObj> children)
    {
        var list = List(children);
        if (list.Count > 0) o.Add("children", list);
        return o;
    }

    /// <summary>Degrees kept within (−180, 180], so a file never says 359.9 for −0.1.</summary>
    public static Vector3 Angles(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));

    /// <summary>
    /// The remainder keeps the sign of d, so one correction is enough: 350 becomes −10, and −180
    /// becomes 180.
    /// </summary>
    static float Wrap(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return Round(d);
    }

    public static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    /// <summary>Pitch and yaw (degrees) that turn the engine's forward (−z) towards a direction.</summary>
    public static Vector3 LookAngles(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var flat = new Vector2(d.X, d.Z);
        // A target straight above or below has no heading, and normalising a zero vector would
        // give NaN, so forward stands in.
        var yaw = Centerline.Yaw(flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : -Vector2.UnitY);
        var pitch = MathF.Atan2(d.Y, flat.Length()) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }
}
