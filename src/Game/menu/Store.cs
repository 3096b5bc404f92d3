using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The store panel: shows the balance and offers a rewarded video for <see cref="VideoCoins"/> coins.
/// The reward arrives later through the reward dispatcher, which calls <see cref="RewardUser"/>.
/// </summary>
public sealed class Store : Behaviour
{
    public const int VideoCoins = 1000;

    static readonly RuntimeLocal<Store> Last = new();

    /// <summary>The last store created.</summary>
    public static Store? instance => Last.Value is { IsDestroyed: false } s ? s : null;

    public Text? coinsText;
    public SceneObject? storePanel;

    protected override void Awake() => Last.Value = this;

    protected override void OnEnable() => ShowBalance(Prefs.GetInt(DatabaseManager.CoinsKey));

    public void OpenStore() => storePanel?.SetActive(true);

    public void CloseStore() => storePanel?.SetActive(false);

    /// <summary>Asks the ad facade for a rewarded video paying the store's coins.</summary>
    public void RewardCoinWatchVideo()
    {
        Data_Container.currentRewardedAdId = Data_Container.StoreCoinsId;
        LevelServices.RequestRewardedAd(Data_Container.StoreCoinsId);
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
