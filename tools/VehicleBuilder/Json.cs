/*
 * Describes a template as a tree of Node objects and turns that tree into JSON text. A builder
 * starts from a root Node, grows it with Child and attaches components with With; Json.Template
 * then writes a comment header and walks the tree from the root. Member values are held as plain
 * objects and get their JSON form only in Json.Value, so a value of an unsupported type shows up
 * as an exception while writing, not while building.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>A reference to an object of the template, by its path below the root.</summary>
sealed record Ref(string Path, string? Component = null);

/// <summary>A nested record: members in the order given.</summary>
sealed record Rec(params (string Key, object? Value)[] Fields);

/// <summary>A component: its type and member values, in the order given.</summary>
sealed record Comp(string Type, params (string Key, object? Value)[] Fields);

/// <summary>An object of a template being built: the parts the scene files know, and its children.</summary>
sealed class Node(string name, Node? parent = null)
{
    public string Name { get; } = name;
    public Node? Parent { get; } = parent;
    /// <summary>
    /// Like the three placements below, this is left out of the file while it is null; a zero
    /// vector is still written.
    /// </summary>
    public string? Tag;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    /// <summary>
    /// Written in the order added. The README relies on that order for the mud component that comes
    /// after the driving one.
    /// </summary>
    public readonly List<Comp> Components = [];
    public readonly List<Node> Children = [];

    /// <summary>The path a reference inside the template uses ("" for the root).</summary>
    public string Path => Parent is null ? "" : Parent.Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// Name and Parent cannot change after construction, so a reference taken early still matches
    /// the finished tree.
    /// </summary>
    public Ref Ref => new(Path);

    /// <summary>
    /// Sibling names must differ, because references find objects by path and two equal names would
    /// share one. It returns the new child, so chained calls go deeper, while With returns the same
    /// node. Adding to Children directly would skip this check.
    /// </summary>
    public Node Child(string name, Vector3? position = null, Vector3? rotation = null)
    {
        if (Children.Exists(c => c.Name == name)) throw new InvalidOperationException($"{Path}/{name} made twice");
        var child = new Node(name, this) { Position = position, Rotation = rotation };
        Children.Add(child);
        return child;
    }

    public Node With(Comp component)
    {
        Components.Add(component);
        return this;
    }
}

/// <summary>
/// Writes templates in the layout of the hand-written content files: an object per line where it fits,
/// components one per line, numbers rounded to millimetres.
/// </summary>
static class Json
{
    /// <summary>
    /// Decides only whether an object without children goes on one line; longer component lines are
    /// not wrapped.
    /// </summary>
    const int LineWidth = 210;

    public static string Template(Node root, string comment)
    {
        var sb = new StringBuilder();
        // A comment of several lines needs the marker on each; TrimEnd also drops a carriage
        // return left by the split.
        foreach (var line in comment.Split('\n')) sb.Append("// ").Append(line.TrimEnd()).Append('\n');
        WriteNode(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void WriteNode(StringBuilder sb, Node n, int depth)
    {
        var pad = new string(' ', depth * 2);
        var head = Head(n);
        var comps = n.Components.Select(Component).ToList();
        if (n.Children.Count == 0)
        {
            // Without components the appended entry is null and OfType drops it, so a bare object
            // becomes { "name": "X" } with no stray comma.
            var oneLine = "{ " + string.Join(", ", head.Append(comps.Count == 0 ? null : "\"components\": [ " + string.Join(", ", comps) + " ]").OfType<string>()) + " }";
            if (pad.Length + oneLine.Length <= LineWidth)
            {
                sb.Append(oneLine);
                return;
            }
        }
        sb.Append("{\n");
        var inner = pad + "  ";
        sb.Append(inner).Append(string.Join(", ", head));
        if (comps.Count > 0)
        {
            // The comma is written in front of each further section, since only here is it known
            // that another one follows the head.
            sb.Append(",\n").Append(inner).Append("\"components\": [\n");
            for (var i = 0; i < comps.Count; i++)
                sb.Append(inner).Append("  ").Append(comps[i]).Append(i + 1 < comps.Count ? ",\n" : "\n");
            sb.Append(inner).Append(']');
        }
        if (n.Children.Count > 0)
        {
            sb.Append(",\n").Append(inner).Append("\"children\": [\n");
            for (var i = 0; i < n.Children.Count; i++)
            {
                sb.Append(inner).Append("  ");
                // Two levels deeper, as the list's bracket takes one: at depth 0 the children
                // start four spaces in, which is the pad of depth 2.
                WriteNode(sb, n.Children[i], depth + 2);
                sb.Append(i + 1 < n.Children.Count ? ",\n" : "\n");
            }
            sb.Append(inner).Append(']');
        }
        sb.Append('\n').Append(pad).Append('}');
    }

    static IEnumerable<string> Head(Node n)
    {
        yield return $"\"name\": {Text(n.Name)}";
        if (n.Tag is { } tag) yield return $"\"tag\": {Text(tag)}";
        if (n.Position is { } p) yield return $"\"position\": {Value(p)}";
        if (n.Rotation is { } r) yield return $"\"rotation\": {Value(r)}";
        if (n.Scale is { } s) yield return $"\"scale\": {Value(s)}";
    }

    /// <summary>
    /// The type comes first and null members are left out, so a caller can pass null for an
    /// optional one. Inside a list a null is written as null, which keeps the positions of the
    /// others.
    /// </summary>
    static string Component(Comp c) =>
        "{ " + string.Join(", ", c.Fields.Where(f => f.Value is not null).Select(f => $"{Text(f.Key)}: {Value(f.Value)}").Prepend($"\"type\": {Text(c.Type)}")) + " }";

    /// <summary>
    /// The string case must come before the sequence case, since a string is also a sequence and
    /// would be written as a list of characters. Lists and records call back into this method for
    /// their contents. Types not listed, double and enums among them, throw.
    /// </summary>
    public static string Value(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => Number(f),
        string s => Text(s),
        Vector3 p => $"[{Number(p.X)}, {Number(p.Y)}, {Number(p.Z)}]",
        Ref r => r.Component is null ? $"{{ \"ref\": {Text(r.Path)} }}" : $"{{ \"ref\": {Text(r.Path)}, \"component\": {Text(r.Component)} }}",
        Rec rec => "{ " + string.Join(", ", rec.Fields.Where(f => f.Value is not null).Select(f => $"{Text(f.Key)}: {Value(f.Value)}")) + " }",
        System.Collections.IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
        _ => throw new ArgumentException($"no JSON form for {v.GetType().Name}"),
    };

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros, so 2.50f gives 2.5 and 0.0004f gives 0.
    /// The invariant culture keeps the decimal point whatever the machine's settings. The value has
    /// to be finite, as JSON has no form for the others.
    /// </summary>
    public static string Number(float f)
    {
        var rounded = MathF.Round(f, 3);
        if (rounded == 0f) rounded = 0f; // no "-0"
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string Text(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                default:
                    if (ch < ' ') sb.Append($"\\u{(int)ch:x4}");
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
