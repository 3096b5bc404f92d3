using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>Receives level progression events (the analytics wrapper registers itself here).</summary>
public interface ILevelAnalytics
{
    void LevelStartEvent(int levelNo);
    void LevelCompleteEvent(int levelNo);
    void LevelFailEvent(int levelNo);
}

/// <summary>
/// The analytics a level reports to, registered by its owner while it runs; with none registered the
/// calls do nothing. The registration belongs to one runtime.
/// </summary>
public static class LevelServices
{
    static readonly RuntimeLocal<ILevelAnalytics> AnalyticsSink = new();

    public static ILevelAnalytics? Analytics
    {
        get => AnalyticsSink.Value;
        set => AnalyticsSink.Value = value;
    }

    /// <summary>Level progression: 1 start, 2 complete, 3 fail; other values send nothing.</summary>
    public static void Progression(int status, int levelNo)
    {
        if (Analytics is not { } sink) return;
        try
        {
            switch (status)
            {
                case 1: sink.LevelStartEvent(levelNo); break;
                case 2: sink.LevelCompleteEvent(levelNo); break;
                case 3: sink.LevelFailEvent(levelNo); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The level event {status} for level {levelNo} could not be sent: {e.Message}");
        }
    }
}
