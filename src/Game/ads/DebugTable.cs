using System.Text;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Columns of small print built a line at a time, each column written into its own text so the columns
/// line up whatever the font. Reused from one refresh to the next.
/// </summary>
sealed class DebugTable(int columns)
{
    readonly StringBuilder[] _columns = Enumerable.Range(0, columns).Select(_ => new StringBuilder()).ToArray();

    public void Clear()
    {
        foreach (var c in _columns) c.Clear();
    }

    /// <summary>One line: a cell per column (missing cells stay empty).</summary>
    public void Row(params string[] cells)
    {
        for (var i = 0; i < _columns.Length; i++)
        {
            if (_columns[i].Length > 0) _columns[i].Append('\n');
            if (i < cells.Length) _columns[i].Append(cells[i]);
        }
    }

    /// <summary>Writes each column into its text (a missing text skips its column).</summary>
    public void WriteTo(params Text?[] texts)
    {
        for (var i = 0; i < _columns.Length && i < texts.Length; i++)
            if (texts[i] is { } text) text.text = _columns[i].ToString();
    }
}
