namespace Ridgehaul.Engine;

/// <summary>
/// The seam between the engine and the machine: a window (or none), its input, its sound and drawing.
/// Kept small so a headless backend can stand in for the window in tests and tools.
/// </summary>
public interface IBackend : IDisposable
{
    IAudioDevice Audio { get; }

    /// <summary>Window size in pixels (the UI's design size is scaled to it).</summary>
    System.Numerics.Vector2 ScreenSize { get; }

    /// <summary>Whether the window has focus and is not minimised.</summary>
    bool HasFocus { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once before the first frame, with the runtime that will drive it.</summary>
    void Attach(Runtime runtime);

    /// <summary>Waits as the frame cap requires, writes this frame's input and returns the real seconds since the last frame.</summary>
    double BeginFrame(InputState input);

    /// <summary>
    /// A texture from decoded pixels, callable from any thread (the window uploads it on its own thread).
    /// The caller owns it and frees it with <see cref="Texture.Release"/>.
    /// </summary>
    Texture CreateTexture(RgbaImage image);

    /// <summary>Draws the loaded scenes.</summary>
    void Render(Runtime runtime);

    /// <summary>
    /// A scene has been built and will come in soon (at the end of a frame once its load is allowed): the backend
    /// may get ready to draw it over the next frames. Its objects have not woken; nothing of them may be kept.
    /// </summary>
    void Prepare(IReadOnlyList<SceneObject> roots) { }
}
