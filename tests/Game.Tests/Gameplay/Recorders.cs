using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>An ad service that records the offers asked for and, when it pays out, grants them as the reward dispatcher would.</summary>
sealed class RecordingAds : IRewardedAdService
{
    public readonly List<int> Asked = [];
    public bool PaysOut = true;

    public void ShowRewardedAd(int rewardId)
    {
        Asked.Add(rewardId);
        if (!PaysOut || GameManager.instance is not { } level) return;
        switch (rewardId)
        {
            case GameManager.TripleRewardId: level.RewardUser3xCoins(); break;
            case GameManager.WatchCoinsId: level.RewardUserWatchCoins(); break;
            case GameManager.SkipLevelId: level.RewardUserSkipLevel(); break;
        }
    }
}

/// <summary>Level progression events as an analytics wrapper would receive them: "start 0", "complete 0", "fail 0".</summary>
sealed class RecordingAnalytics : ILevelAnalytics
{
    public readonly List<string> Events = [];
    public void LevelStartEvent(int levelNo) => Events.Add("start " + levelNo);
    public void LevelCompleteEvent(int levelNo) => Events.Add("complete " + levelNo);
    public void LevelFailEvent(int levelNo) => Events.Add("fail " + levelNo);
}
