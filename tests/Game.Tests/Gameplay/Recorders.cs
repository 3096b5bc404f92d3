using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>Level progression events as an analytics wrapper would receive them: "start 0", "complete 0", "fail 0".</summary>
sealed class RecordingAnalytics : ILevelAnalytics
{
    public readonly List<string> Events = [];
    public void LevelStartEvent(int levelNo) => Events.Add("start " + levelNo);
    public void LevelCompleteEvent(int levelNo) => Events.Add("complete " + levelNo);
    public void LevelFailEvent(int levelNo) => Events.Add("fail " + levelNo);
}
