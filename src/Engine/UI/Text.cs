namespace Ridgehaul.Engine;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A line or block of UI text laid out in its object's rectangle. Colour tags in the text
/// (<c>&lt;color="red"&gt;…&lt;/color&gt;</c>, <c>&lt;color=#FF8000&gt;…&lt;/color&gt;</c>) colour parts of it;
/// a tag that is not well formed shows as written. It does not catch the pointer unless
/// <see cref="Graphic.raycastTarget"/> is set (labels let clicks through to their button).
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;

    /// <summary>The TrueType font; none uses the shipped DejaVu Sans (the bold face when <see cref="bold"/>).</summary>
    public Font? font;

    /// <summary>Break lines at the rectangle's width instead of running past it.</summary>
    public bool wrap;

    /// <summary>
    /// Smaller type, down to <see cref="minFontSize"/>, rather than lines running past the rectangle: a text that
    /// does not fit its rectangle at <see cref="fontSize"/> is drawn at the largest size that does.
    /// </summary>
    public bool bestFit;

    /// <summary>The smallest size <see cref="bestFit"/> goes down to.</summary>
    public int minFontSize = 10;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    readonly List<TextRun> _runs = [];
    readonly List<bool> _runUsesOwnColor = [];
    string? _parsedText;
    Color _parsedColor;

    public Text() => raycastTarget = false;

    /// <summary>
    /// The text as coloured runs: tagged parts in their tag's colour, the rest in <see cref="Graphic.color"/>.
    /// Parsed again only when the text changes (a colour change recolours the runs in place).
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return _runs;
        }
    }

    void Refresh()
    {
        var current = text ?? "";
        if (!ReferenceEquals(current, _parsedText) && current != _parsedText)
        {
            _runs.Clear();
            _runUsesOwnColor.Clear();
            RichText.Parse(current, color, _runs, _runUsesOwnColor);
            _parsedText = current;
            _parsedColor = color;
        }
        else if (_parsedColor != color)
        {
            for (var i = 0; i < _runs.Count; i++)
                if (_runUsesOwnColor[i]) _runs[i] = _runs[i] with { Color = color };
            _parsedColor = color;
        }
        _parsedText = current; // the same text in a new string is not parsed again
    }
}
