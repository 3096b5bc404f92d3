namespace Ridgehaul.Game.Level;

/// <summary>
/// Where a loading screen left its bar as it let a gameplay scene in, for the environment's loading screen
/// that comes up in the same frame to go on from there: the two loads show as one bar that only moves on.
/// </summary>
sealed class LoadingBarHandOver(float shown, long frame)
{
    /// <summary>The bar's fill, 0…1, when the scene was let in.</summary>
    public float Shown { get; } = shown;

    /// <summary>The frame it was let in; a hand-over older than a couple of frames is not taken up.</summary>
    public long Frame { get; } = frame;
}
