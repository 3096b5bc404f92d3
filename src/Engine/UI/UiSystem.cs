namespace Ridgehaul.Engine;

/// <summary>
/// The UI of a runtime: canvases, pointer and navigation events, and the list of things to draw this frame.
/// </summary>
public sealed class UiSystem : RuntimeService
{
    readonly List<UiDrawCommand> _drawList = [];

    /// <summary>What to draw this frame, in order, in render-target pixels; built before rendering.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList => _drawList;
}
