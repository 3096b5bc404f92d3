namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The font atlases a scene that is about to come in will first draw its texts with, made on the frames before
/// it does (the loading screen's), one a frame: an atlas is rasterised from the font in one go, a few
/// milliseconds for small sizes and over fifteen for the biggest, which the scene's first frame would
/// otherwise pay all together.
/// </summary>
sealed class DrawWarmUp
{
    readonly Queue<(FontFaces Faces, float Pixels)> _atlases = new();

    /// <summary>The texts below the roots at the sizes they are drawn at with a render target <paramref name="renderHeight"/> pixels high.</summary>
    public static DrawWarmUp For(IReadOnlyList<SceneObject> roots, UiSystem ui, float renderHeight)
    {
        var job = new DrawWarmUp();
        var steps = new HashSet<(FontFaces, int)>();
        var scale = renderHeight / Canvas.DesignHeight;
        foreach (var root in roots)
        {
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if ((text.font ?? ui.DefaultFont(text.bold))?.Handle is not FontFaces faces) continue;
                var pixels = text.fontSize * scale * MathF.Abs(text.Transform.LossyScale.Y);
                if (pixels > 0f && steps.Add((faces, faces.StepFor(pixels)))) job._atlases.Enqueue((faces, pixels));
            }
        }
        return job;
    }

    /// <summary>Makes the next atlas; false when none is left.</summary>
    public bool Step()
    {
        if (!_atlases.TryDequeue(out var next)) return false;
        next.Faces.Get(next.Pixels);
        return true;
    }
}
