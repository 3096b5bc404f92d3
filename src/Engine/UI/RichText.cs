namespace Ridgehaul.Engine;

/// <summary>
/// Colour tags in UI text: <c>&lt;color="red"&gt;…&lt;/color&gt;</c>, <c>&lt;color=#FF8000&gt;…&lt;/color&gt;</c>
/// (quotes optional, hex or a colour name, tags nest, names are case-insensitive). A tag that is not well
/// formed, names no known colour, or has no partner (an opening tag never closed, a closing tag never
/// opened) stays in the text as written.
/// </summary>
public static class RichText
{
    const string Open = "<color=";
    const string Close = "</color>";

    readonly record struct Tag(int Start, int Length, bool Opens, Color Color);

    /// <summary>The runs of a text whose own colour is baseColor.</summary>
    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, runs, null);
        return runs;
    }

    /// <summary>
    /// Appends the runs of text to runs; usesBaseColor, when given, gets one flag per run telling whether
    /// it is in the base colour (outside every tag). Adjacent pieces of one colour share a run.
    /// </summary>
    public static void Parse(string text, Color baseColor, List<TextRun> runs, List<bool>? usesBaseColor)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('<') < 0)
        {
            Add(runs, usesBaseColor, text, baseColor, true);
            return;
        }

        var tags = MatchedTags(text);
        var colours = new Stack<Color>();
        var piece = new System.Text.StringBuilder();
        var pos = 0;
        foreach (var tag in tags)
        {
            piece.Append(text, pos, tag.Start - pos);
            Flush(runs, usesBaseColor, piece, colours, baseColor);
            if (tag.Opens) colours.Push(tag.Color);
            else colours.Pop();
            pos = tag.Start + tag.Length;
        }
        piece.Append(text, pos, text.Length - pos);
        Flush(runs, usesBaseColor, piece, colours, baseColor);
    }

    /// <summary>The text with its well-formed colour tags taken out.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text, Color.White);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    static void Flush(List<TextRun> runs, List<bool>? usesBaseColor, System.Text.StringBuilder piece, Stack<Color> colours, Color baseColor)
    {
        if (piece.Length == 0) return;
        var own = colours.Count == 0;
        Add(runs, usesBaseColor, piece.ToString(), own ? baseColor : colours.Peek(), own);
        piece.Clear();
    }

    static void Add(List<TextRun> runs, List<bool>? usesBaseColor, string s, Color color, bool own)
    {
        var last = runs.Count - 1;
        if (last >= 0 && runs[last].Color == color && (usesBaseColor is null || usesBaseColor[last] == own))
        {
            runs[last] = runs[last] with { Text = runs[last].Text + s };
            return;
        }
        runs.Add(new TextRun(s, color));
        usesBaseColor?.Add(own);
    }

    /// <summary>The well-formed tags that pair up, in text order.</summary>
    static List<Tag> MatchedTags(string text)
    {
        var found = new List<Tag>();
        for (var i = text.IndexOf('<'); i >= 0; i = text.IndexOf('<', i + 1))
            if (TryTag(text, i, out var tag)) found.Add(tag);

        var keep = new bool[found.Count];
        var open = new Stack<int>();
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].Opens) open.Push(i);
            else if (open.Count > 0)
            {
                keep[open.Pop()] = true;
                keep[i] = true;
            }
        }
        var matched = new List<Tag>();
        for (var i = 0; i < found.Count; i++)
            if (keep[i]) matched.Add(found[i]);
        return matched;
    }

    static bool TryTag(string text, int at, out Tag tag)
    {
        tag = default;
        if (string.Compare(text, at, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
        {
            tag = new Tag(at, Close.Length, false, default);
            return true;
        }
        if (string.Compare(text, at, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var end = text.IndexOf('>', at + Open.Length);
        if (end < 0) return false;
        var value = text.AsSpan(at + Open.Length, end - at - Open.Length).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0 || value.IndexOfAny('"', '\'', '<') >= 0) return false;
        if (!Color.TryParse(value.ToString(), out var color)) return false;
        tag = new Tag(at, end - at + 1, true, color);
        return true;
    }
}
