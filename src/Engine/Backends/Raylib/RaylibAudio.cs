namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>The sound device of the window backend.</summary>
public static class RaylibAudio
{
    /// <summary>Opens the audio device; null (with the reason) when there is none.</summary>
    public static IAudioDevice? TryCreate(Func<double> realTime, out string? reason)
    {
        reason = "not built yet";
        return null;
    }
}
