/*
 * Holds a scene as a tree of ordered key-value objects and turns it into JSON text. Callers build
 * the tree with JObj, then JsonText.Write walks it: WriteValue first asks Inline for a value's
 * one-line form, keeps that if it fits, and otherwise opens the object or list and calls itself
 * one level deeper. Number and Quote produce the leaves the same way whatever the machine's
 * culture. JsonText keeps no state between calls; the text gathers in the StringBuilder passed
 * down.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// A JSON object whose keys keep the order they were added in, so a scene is written the same way every
/// run. Values are objects, lists, strings, bools, numbers and vectors.
/// </summary>
sealed class JObj : IEnumerable<KeyValuePair<string, object?>>
{
    readonly List<KeyValuePair<string, object?>> _members = [];

    public IReadOnlyList<KeyValuePair<string, object?>> Members => _members;

    /// <summary>
    /// Returns the object itself so calls can be chained. A repeated key throws instead of
    /// replacing the first value; the check scans the members, as a dictionary would not promise to
    /// keep their order.
    /// </summary>
    public JObj Add(string key, object? value)
    {
        foreach (var m in _members)
            if (m.Key == key) throw new InvalidOperationException($"key '{key}' given twice");
        _members.Add(new(key, value));
        return this;
    }

    /// <summary>
    /// Being enumerable, together with Add, is what lets callers write a JObj as a collection
    /// initialiser, { { "type", "WaypointPath" }, { "loop", true } }.
    /// </summary>
    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _members.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Writes <see cref="JObj"/> trees: short values on one line, longer ones indented, numbers rounded to
/// millimetres (and degrees to thousandths), "-0" written as "0". The same tree always gives the same text.
/// </summary>
static class JsonText
{
    const int LineLimit = 160;

    /// <summary>
    /// A header makes the result JSON with // comment lines, so its reader must accept those; null
    /// leaves them out.
    /// </summary>
    public static string Write(JObj root, string? headerComment)
    {
        var sb = new StringBuilder();
        if (headerComment is not null)
            foreach (var line in headerComment.Split('\n'))
                sb.Append("// ").Append(line).Append('\n');
        WriteValue(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void WriteValue(StringBuilder sb, object? value, int indent)
    {
        // The root's call reaches down the whole tree, so an unsupported type or a non-finite
        // number throws before any of the tree is appended.
        var inline = Inline(value);
        // Each indent level takes two columns of the limit: at level 3 a value of up to 154
        // characters stays on one line.
        if (inline is not null && indent * 2 + inline.Length <= LineLimit && !HasChildren(value))
        {
            sb.Append(inline);
            return;
        }
        switch (value)
        {
            case JObj o:
                sb.Append("{\n");
                for (var i = 0; i < o.Members.Count; i++)
                {
                    Pad(sb, indent + 1);
                    sb.Append(Quote(o.Members[i].Key)).Append(": ");
                    WriteValue(sb, o.Members[i].Value, indent + 1);
                    if (i + 1 < o.Members.Count) sb.Append(',');
                    sb.Append('\n');
                }
                Pad(sb, indent);
                sb.Append('}');
                break;
            // Must come before the general list case, which would give each point its own line.
            // The count is checked because All is true for an empty list.
            case System.Collections.IList list when list.Count > 0 && list.Cast<object?>().All(v => v is Vector3):
            {
                // Long runs of points (a road's centre line): as many to a line as fit.
                sb.Append("[\n");
                var line = new StringBuilder();
                for (var i = 0; i < list.Count; i++)
                {
                    var item = Inline(list[i])! + (i + 1 < list.Count ? "," : "");
                    // The added 1 is the space between items. A line that is still empty takes its
                    // item whatever the length, so no blank line is written.
                    if (line.Length > 0 && (indent + 1) * 2 + line.Length + 1 + item.Length > LineLimit)
                    {
                        Pad(sb, indent + 1);
                        sb.Append(line).Append('\n');
                        line.Clear();
                    }
                    if (line.Length > 0) line.Append(' ');
                    line.Append(item);
                }
                // The loop writes a line only when the next item overflows it, so the last one is
                // still waiting here.
                Pad(sb, indent + 1);
                sb.Append(line).Append('\n');
                Pad(sb, indent);
                sb.Append(']');
                break;
            }
            case System.Collections.IList list:
                sb.Append("[\n");
                for (var i = 0; i < list.Count; i++)
                {
                    Pad(sb, indent + 1);
                    WriteValue(sb, list[i], indent + 1);
                    if (i + 1 < list.Count) sb.Append(',');
                    sb.Append('\n');
                }
                Pad(sb, indent);
                sb.Append(']');
                break;
            // Reached by a single value too long for the limit, such as a long string; it cannot
            // be split, so it goes out whole.
            default:
                sb.Append(inline);
                break;
        }
    }

    /// <summary>Objects with children are always spread out, so a scene reads as a tree.</summary>
    static bool HasChildren(object? value) => value is JObj o && o.Members.Any(m => m.Key is "children" or "objects");

    /// <summary>
    /// Builds the one-line form from the inside out, without regard to length; WriteValue decides
    /// whether it fits. Lists must implement IList, as arrays and List do: a lazy LINQ query falls
    /// through to the exception, so call ToList on it first.
    /// </summary>
    static string? Inline(object? value)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return Quote(s);
            case bool b: return b ? "true" : "false";
            case int i: return i.ToString(CultureInfo.InvariantCulture);
            case float f: return Number(f);
            case double d: return Number(d);
            case Vector3 v: return $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";
            case Vector2 v: return $"[{Number(v.X)}, {Number(v.Y)}]";
            case JObj o:
            {
                if (o.Members.Count == 0) return "{}";
                var parts = new List<string>();
                foreach (var m in o.Members)
                {
                    var inner = Inline(m.Value);
                    if (inner is null) return null;
                    parts.Add(Quote(m.Key) + ": " + inner);
                }
                return "{ " + string.Join(", ", parts) + " }";
            }
            case System.Collections.IList list:
            {
                if (list.Count == 0) return "[]";
                var parts = new List<string>();
                foreach (var item in list)
                {
                    var inner = Inline(item);
                    if (inner is null) return null;
                    parts.Add(inner);
                }
                // The first item alone picks the bracket style: objects get inner spaces, [ { "a":
                // 1 } ], and other values none, [1, 2].
                return list[0] is JObj ? "[ " + string.Join(", ", parts) + " ]" : "[" + string.Join(", ", parts) + "]";
            }
            default: throw new InvalidOperationException($"cannot write a {value.GetType().Name} as JSON");
        }
    }

    public static string Number(double v)
    {
        // JSON has no way to write NaN or infinity.
        if (!double.IsFinite(v)) throw new InvalidOperationException("a scene number must be finite");
        // Halves go away from zero, so 1.0625 becomes 1.063 where the default rounding gives
        // 1.062. Rounding also drops the tail a float gains when widened to double: 0.1f prints as
        // 0.1.
        var r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Used for keys as well as string values, so both follow the same escaping.
    /// </summary>
    static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append($"\\u{(int)c:X4}");
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    static void Pad(StringBuilder sb, int indent) => sb.Append(' ', indent * 2);
}
