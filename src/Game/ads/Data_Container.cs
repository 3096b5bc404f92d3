using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The reward dispatcher. Whoever asks for a rewarded ad first stores the reward it stands for in
/// <see cref="currentRewardedAdId"/>; when a network reports the reward, <see cref="RewardedAdWatched"/>
/// pays it. It also takes the daily-reward, timed-reward and achievement-claim callbacks, and shows coin
/// displays the stored balance with a change notification.
/// </summary>
public sealed class Data_Container : Singleton<Data_Container>
{
    public const int StoreCoinsId = 1;
    public const int AdCallerDefaultId = 9999;

    static readonly RuntimeLocal<StaticState> State = new();

    /// <summary>Raised after this component changes the coin balance; coin displays subscribe.</summary>
    public event Action? onCoinsUpdate;

    /// <summary>The reward of the pending (or most recent) rewarded request; not saved.</summary>
    public static int currentRewardedAdId
    {
        get => (State.Value ??= new StaticState()).RewardedAdId;
        set => (State.Value ??= new StaticState()).RewardedAdId = value;
    }

    /// <summary>The stored coin balance (absent reads 0).</summary>
    public int Coins => Prefs.GetInt(DatabaseManager.CoinsKey);

    /// <summary>A network reports a watched rewarded ad: pay the reward of the pending request.</summary>
    public void RewardedAdWatched()
    {
        LogExtensions.Log("Reward Received");
        var paid = false;
        switch (currentRewardedAdId)
        {
            case StoreCoinsId when Store.instance is { } store:
                store.RewardUser();
                paid = true;
                break;
            case GameManager.TripleRewardId when GameManager.instance is { } level:
                level.RewardUser3xCoins();
                paid = true;
                break;
            case GameManager.WatchCoinsId when GameManager.instance is { } level:
                level.RewardUserWatchCoins();
                paid = true;
                break;
            case GameManager.SkipLevelId when GameManager.instance is { } level:
                level.RewardUserSkipLevel();
                paid = true;
                break;
        }
        // Coin labels follow a paid reward as they follow the daily reward.
        if (paid) onCoinsUpdate?.Invoke();
    }

    /// <summary>Tells the coin labels that the balance changed outside a rewarded ad (the menu's daily prize).</summary>
    public static void CoinsChanged() => instance?.onCoinsUpdate?.Invoke();

    /// <summary>The daily-reward package's claim: day index 0…6 and that day's amount.</summary>
    public static void DailyRewardCallBack(int day, int reward)
    {
        LogExtensions.LogError("Dialy reward call back day : " + day);
        if (day is < 0 or > 6) return;
        DatabaseManager.instance?.AddCoins(reward);
        instance?.onCoinsUpdate?.Invoke();
    }

    /// <summary>The timed-reward package's claim: logged only.</summary>
    public static void TimeRewardCallBack(int index) => LogExtensions.LogError("Claimed Time Reward With Index : " + index);

    /// <summary>Called when an achievement is claimed; grants nothing itself.</summary>
    public static void OnAchievementCallBack(int achievementId) { }

    /// <summary>Hides every promotional icon and gameplay promotion panel in the loaded scenes.</summary>
    public void CloseAllCustomPromotions()
    {
        foreach (var panel in Find.All<ShouldGamePlayNativeBeShown>()) panel.HideIcons();
        foreach (var icon in Find.All<CustomNativeAdAutoLoader>()) icon.HideIcons();
    }

    sealed class StaticState
    {
        public int RewardedAdId;
    }
}
