using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Promo;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Links;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The main menu's controller. Every screen before play is a panel of the one menu scene; this component
/// applies the saved sound and quality on entry, starts the menu music, keeps the coin bar current and
/// answers the main panel's buttons. Buttons marked with a click play the sound manager's click first.
/// Listens to: the daily-reward calendar's claims (<see cref="DailyRewards.onClaimPrize"/>) while enabled, the
/// main panel's buttons. Raises: nothing.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string PrivacyPolicyKey = "PrivacyPolicy";
    public const string SoundKey = "Sound";
    public const string ControlsKey = "Controls";
    public const string QualityLevelKey = "QualityLevel";

    static readonly RuntimeLocal<MainMenu> Instance = new();

    /// <summary>The menu of the running scene, looked up on first request.</summary>
    public static MainMenu? instance
    {
        get
        {
            if (Instance.Value is null || Instance.Value.IsDestroyed) Instance.Value = Find.First<MainMenu>();
            return Instance.Value;
        }
    }

    public SceneObject? policyPanel;
    public SceneObject? mainPanel;
    public SceneObject? vehicleSelectionPanel;
    public SceneObject? storePanel;
    public SceneObject? dailyRewardPanel;
    public SceneObject? settingsPanel;
    public SceneObject? quitPanel;
    public SceneObject? achievementsPanel;
    public DailyRewards? dailyRewards;
    public SceneObject? Grauge;
    public Text? CoinBar;

    int _shownCoins = -1;      // the balance on the bar: the number is formatted again only when it changes

    protected override void Awake() => RefreshCoinBar();

    protected override void OnEnable()
    {
        if (dailyRewards is not null) dailyRewards.onClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDisable()
    {
        if (dailyRewards is not null) dailyRewards.onClaimPrize -= OnClaimPrizeDailyRewards;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        Time.timeScale = 1f;
        policyPanel?.SetActive(!Prefs.HasKey(PrivacyPolicyKey));
        if (!Prefs.HasKey(SoundKey)) Prefs.SetFloat(SoundKey, 1f);
        if (!Prefs.HasKey(ControlsKey)) Prefs.SetInt(ControlsKey, 0);
        if (!Prefs.HasKey(QualityLevelKey)) Prefs.SetInt(QualityLevelKey, 1);
        Settings.ApplyStoredAudio();
        Settings.ApplyEngineQuality(Prefs.GetInt(QualityLevelKey));
        SoundManager.instance?.ChangeBGMusic(SoundManager.instance.menuClip);
    }

    protected override void Update() => RefreshCoinBar();

    void RefreshCoinBar()
    {
        if (CoinBar is null || DatabaseManager.instance is not { } progress) return;
        var coins = progress.GetCoins();
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            CoinBar.text = coins.ToString();
        }
    }

    /// <summary>The sound manager's button click, on its effects source.</summary>
    public static void Click() => SoundManager.instance?.PlayOneShotClip(SoundManager.instance.buttonClickClip);

    public void Play()
    {
        Click();
        vehicleSelectionPanel?.SetActive(true);
        Grauge?.SetActive(true);
        mainPanel?.SetActive(false);
    }

    public void OpenDailyReward()
    {
        Click();
        dailyRewardPanel?.SetActive(true);
    }

    public void OpenStore()
    {
        Click();
        storePanel?.SetActive(true);
    }

    /// <summary>The store page of this game.</summary>
    public void RateUs()
    {
        Click();
        ExternalLinks.Open(ExternalLinks.StorePage());
    }

    /// <summary>
    /// The "More games" panel of the cross-promotion (list 0, with its full-screen promotion); in a run
    /// without the cross-promotion, the publisher's page of its games.
    /// </summary>
    public void MoreGame()
    {
        Click();
        if (CustomCrossPromotionalReferenceContainer.instance is { } promotion && promotion.customNativeAdvanceAdAutoLoader is not null)
        {
            promotion.ShowCustomNativePanel(0);
            return;
        }
        if (DatabaseManager.instance is { } progress && PublisherAddress.Resolve(progress.moreGamesURL) is { } page) ExternalLinks.Open(page);
        else LogExtensions.LogWarning("MORE GAMES has neither the promotion panel nor a publisher server in this run.", SceneObject);
    }

    /// <summary>The privacy policy: the publisher server's page when the run has a server, else the page shipped with the game.</summary>
    public void OpenPrivacyPolicy()
    {
        Click();
        ExternalLinks.Open(PrivacyPolicyAddress());
    }

    /// <summary>Where the privacy policy is read in this run, or null when neither address is usable.</summary>
    public static string? PrivacyPolicyAddress() => DatabaseManager.instance is { } progress
        ? PublisherAddress.Resolve(progress.privacyPolicyURL) ?? ExternalLinks.ContentPage(progress.privacyPolicyPage)
        : null;

    public void OpenAchievements()
    {
        Click();
        achievementsPanel?.SetActive(true);
    }

    public void BackFromModeSelection()
    {
        Click();
        mainPanel?.SetActive(true);
    }

    public void ModeBack() => vehicleSelectionPanel?.SetActive(true);

    public void OpenSettings()
    {
        Click();
        settingsPanel?.SetActive(true);
    }

    public void CloseSettings()
    {
        Click();
        settingsPanel?.SetActive(false);
    }

    public void Quit()
    {
        Click();
        quitPanel?.SetActive(true);
    }

    public void QuitYes()
    {
        Click();
        Application.Quit();
    }

    public void QuitNo()
    {
        Click();
        quitPanel?.SetActive(false);
    }

    public void AcceptPolicy()
    {
        Click();
        policyPanel?.SetActive(false);
        Prefs.SetInt(PrivacyPolicyKey, 1);
    }

    public void DeclinePolicy()
    {
        Click();
        Application.Quit();
    }

    /// <summary>
    /// Pays the daily reward of a claimed calendar day (1 to 7): coins on days 1, 2, 4, 5 and 7, the first
    /// locked vehicle among 1 to 4 on day 3, every level of modes 1 and 2 on day 6; other days pay nothing.
    /// </summary>
    public void OnClaimPrizeDailyRewards(int day)
    {
        if (DatabaseManager.instance is not { } progress) return;
        switch (day)
        {
            case 1: PayCoins(progress, 5000); break;
            case 2: PayCoins(progress, 10000); break;
            case 3: UnlockFirstLockedVehicle(progress); break;
            case 4: PayCoins(progress, 20000); break;
            case 5: PayCoins(progress, 25000); break;
            case 6: UnlockAllModeLevels(progress); break;
            case 7: PayCoins(progress, 30000); break;
        }
    }

    static void PayCoins(DatabaseManager progress, int amount)
    {
        progress.AddCoins(amount);
        Store.instance?.ShowBalance(progress.GetCoins());
        Ads.Data_Container.CoinsChanged();
    }

    static void UnlockFirstLockedVehicle(DatabaseManager progress)
    {
        for (var i = 1; i <= 4; i++)
        {
            if (progress.GetVehicleUnlocked(i) != 0) continue;
            progress.SetVehicleUnlocked(i);
            return;
        }
    }

    static void UnlockAllModeLevels(DatabaseManager progress)
    {
        progress.SetModeLevelsUnlocked(1, 19);
        progress.SetModeLevelsUnlocked(2, 19);
        Find.First<LevelSelection>()?.CheckUnlockLevels();   // a hidden grid refreshes when shown
    }
}
