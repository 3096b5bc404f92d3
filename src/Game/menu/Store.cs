using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The store panel: shows the balance and offers a rewarded video for <see cref="VideoCoins"/> coins.
/// The reward arrives later through the reward dispatcher, which calls <see cref="RewardUser"/>. A card
/// leading to the daily reward shows only where the menu has a daily-reward panel.
/// </summary>
public sealed class Store : Behaviour
{
    public const int VideoCoins = 1000;

    static readonly RuntimeLocal<Store> Last = new();

    /// <summary>The last store created.</summary>
    public static Store? instance => Last.Value is { IsDestroyed: false } s ? s : null;

    public Text? coinsText;
    public SceneObject? storePanel;
    public SceneObject? dailyRewardCard;

    protected override void Awake() => Last.Value = this;

    protected override void OnEnable()
    {
        ShowBalance(Prefs.GetInt(DatabaseManager.CoinsKey));
        dailyRewardCard?.SetActive(MainMenu.instance?.dailyRewardPanel is not null);
    }

    public void OpenStore()
    {
        MainMenu.Click();
        storePanel?.SetActive(true);
    }

    public void CloseStore()
    {
        MainMenu.Click();
        storePanel?.SetActive(false);
    }

    /// <summary>
    /// Asks the ad facade for a rewarded video paying the store's coins. When none can be shown the player
    /// is told there is no video, and nothing is paid.
    /// </summary>
    public void RewardCoinWatchVideo()
    {
        MainMenu.Click();
        ShowAdsController.ShowRewardedAdFor(Data_Container.StoreCoinsId);
    }

    /// <summary>Leaves the store for the menu's daily-reward calendar.</summary>
    public void OpenDailyReward()
    {
        if (MainMenu.instance is not { dailyRewardPanel: not null } menu) return;
        storePanel?.SetActive(false);
        menu.OpenDailyReward();
    }

    public void RewardUser()
    {
        if (DatabaseManager.instance is not { } progress) return;
        progress.AddCoins(VideoCoins);
        ShowBalance(progress.GetCoins());
    }

    public void ShowBalance(int coins)
    {
        if (coinsText is not null) coinsText.text = coins.ToString();
    }
}
