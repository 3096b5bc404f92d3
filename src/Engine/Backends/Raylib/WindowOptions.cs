namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>A borderless window over the whole monitor.</summary>
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Ridgehaul";
}
