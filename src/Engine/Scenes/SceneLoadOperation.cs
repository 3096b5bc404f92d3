namespace Ridgehaul.Engine;

/// <summary>
/// A scene being loaded in the background. <see cref="Progress"/> climbs to 0.9 while the file is read and
/// holds there until <see cref="AllowSceneActivation"/> is true; the scene then activates at the end of a
/// frame, <see cref="Progress"/> becomes 1 and <see cref="IsDone"/> true. A load that fails (unknown
/// scene, a content error) logs the reason, keeps <see cref="IsDone"/> false and sets <see cref="Error"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress => IsDone ? 1f : Parsed is not null ? 0.9f : ReadStarted ? 0.1f : 0f;
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public string? Error { get; internal set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Raised on the main thread when the scene has activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal volatile SceneDescription? Parsed;
    internal volatile string? BackgroundError;
    internal volatile bool ReadStarted;
    internal Task? Reading;

    /// <summary>The scene's objects going up ahead of its activation; null until its building starts.</summary>
    internal SceneBuild? Build;

    /// <summary>Built in one go at the end of the frame (a load that does not wait for the background).</summary>
    internal bool BuildAtOnce;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
