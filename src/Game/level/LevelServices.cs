using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>Shows rewarded ads for the level manager's offers (the ad facade registers itself here).</summary>
public interface IRewardedAdService
{
    /// <summary>
    /// Asks for a rewarded ad that pays the offer <paramref name="rewardId"/> (2 triple reward, 3 coins,
    /// 4 level skip) when watched to the end; the grant comes back later through the reward dispatcher.
    /// </summary>
    void ShowRewardedAd(int rewardId);
}

/// <summary>Receives level progression events (the analytics wrapper registers itself here).</summary>
public interface ILevelAnalytics
{
    void LevelStartEvent(int levelNo);
    void LevelCompleteEvent(int levelNo);
    void LevelFailEvent(int levelNo);
}

/// <summary>
/// The services a level calls that live outside level play: rewarded ads and analytics. Each is
/// registered by its owner while it runs; with none registered the calls do nothing, and a rewarded
/// offer tells the player there is no video and grants nothing. Registrations belong to one runtime.
/// </summary>
public static class LevelServices
{
    public const string NoVideoMessage = "No video available right now. Try again later.";

    static readonly RuntimeLocal<IRewardedAdService> Ads = new();
    static readonly RuntimeLocal<ILevelAnalytics> AnalyticsSink = new();

    public static IRewardedAdService? RewardedAds
    {
        get => Ads.Value;
        set => Ads.Value = value;
    }

    public static ILevelAnalytics? Analytics
    {
        get => AnalyticsSink.Value;
        set => AnalyticsSink.Value = value;
    }

    /// <summary>Requests a rewarded ad for an offer; without an ad service only the notice is shown.</summary>
    public static void RequestRewardedAd(int rewardId)
    {
        if (RewardedAds is { } ads)
        {
            try
            {
                ads.ShowRewardedAd(rewardId);
                return;
            }
            catch (Exception e)
            {
                Log.Error($"The rewarded ad for offer {rewardId} could not be shown: {e.Message}");
            }
        }
        if (Runtime.Current is { } runtime) runtime.Toasts.Show(NoVideoMessage);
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
