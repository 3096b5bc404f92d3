using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Short messages shown over the game for a few seconds (and written to the log), as a stack of boxes in
/// the middle of the picture: low down where that covers nothing the player must read or press, else at
/// the lowest height that does (see <see cref="UiSystem.IsClear"/>), placed again each frame the screen
/// under them changes.
/// </summary>
public sealed class Toasts
{
    /// <summary>Box and text sizes in design units (of the 720-high layout).</summary>
    public const float BoxHeight = 48f, Gap = 10f, FontSize = 22f, Padding = 48f, DefaultBottom = 56f, SideMargin = 32f;

    readonly Runtime _runtime;
    readonly List<double> _until = [];
    readonly List<string> _messages = [];

    internal Toasts(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Design pixels (of the 720-high layout) kept clear along the bottom of the picture, above which toasts
    /// stack: a screen with its own strip there (a full-screen ad's title) raises them while it shows.
    /// </summary>
    public float BottomInset { get; set; }

    /// <summary>Where the stack's lowest box ends, in design units above the bottom of the picture.</summary>
    public float StackBottom { get; private set; } = DefaultBottom;

    /// <summary>The stack as last placed, in render-target pixels, the boxes as wide as the longest message may be; empty with no message.</summary>
    public RectangleF Area { get; private set; }

    public void Show(string message, float seconds = 2.5f)
    {
        _until.Add(_runtime.Clock.RealTime + seconds);
        _messages.Add(message);
        Log.Info("Toast: " + message);
    }

    /// <summary>
    /// Places the stack for this frame's UI: where it was while that is still clear, else from the lowest
    /// height up; where nothing is clear, at the bottom.
    /// </summary>
    internal void Place(UiSystem ui)
    {
        var messages = Current;
        if (messages.Count == 0)
        {
            Area = RectangleF.Empty;
            StackBottom = DefaultBottom + BottomInset;
            return;
        }
        var width = 0f;
        for (var i = 0; i < messages.Count; i++) width = MathF.Max(width, EstimatedWidth(messages[i]));
        var design = ui.DesignSize;
        width = MathF.Min(width, design.X - 2f * SideMargin);
        var size = new Vector2(width, messages.Count * BoxHeight + (messages.Count - 1) * Gap);
        var lowest = DefaultBottom + BottomInset;
        var bottom = StackBottom >= lowest && ui.IsClear(Pixels(ui, size, StackBottom)) ? StackBottom
            : ui.TryFindClearSpot(size, lowest, fromTop: false, ignore: null, out var corner, centredOnly: true) ? corner.Y
            : lowest;
        StackBottom = bottom;
        Area = Pixels(ui, size, bottom);
    }

    /// <summary>A message's box width in design units, on the generous side (the drawn box hugs the text).</summary>
    public static float EstimatedWidth(string message) => message.Length * 0.62f * FontSize + Padding;

    static RectangleF Pixels(UiSystem ui, Vector2 size, float bottom) =>
        ui.DesignToPixelRect(new UiRect((ui.DesignSize.X - size.X) / 2f, bottom, size.X, size.Y));

    /// <summary>The messages still on screen, oldest first (read every frame without allocating).</summary>
    public IReadOnlyList<string> Current
    {
        get
        {
            var now = _runtime.Clock.RealTime;
            for (var i = _until.Count - 1; i >= 0; i--)
            {
                if (_until[i] >= now) continue;
                _until.RemoveAt(i);
                _messages.RemoveAt(i);
            }
            return _messages;
        }
    }
}
