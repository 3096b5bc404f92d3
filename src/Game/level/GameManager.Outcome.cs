using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Level;

// The end of a level: the countdown, completion with its reward and unlock, failure, pause, the
// buttons that leave the level, the rewarded offers and the play statistics.
public sealed partial class GameManager
{
    public const string TimeUpText = "Time's Up";
    public const string LevelFailedText = "Level Failed";
    public const int CoinValue = 50;
    public const int WatchVideoCoins = 1000;

    /// <summary>Reward identifiers of the level's rewarded offers.</summary>
    public const int TripleRewardId = 2, WatchCoinsId = 3, SkipLevelId = 4;

    public const string GameTimeKey = "GameTime";
    public const string GameEarningsKey = "GameEarnings";

    /// <summary>The completion sequence: seconds after it starts at which each of its steps happens.</summary>
    public const float FlareAt = 1f, FinaleAt = 6f, HideBarAt = 11f, CompleteScreenAt = 13f;

    static readonly WaitForSeconds ToFlare = new(FlareAt);
    static readonly WaitForSeconds ToFinale = new(FinaleAt - FlareAt);
    static readonly WaitForSeconds ToHideBar = new(HideBarAt - FinaleAt);
    static readonly WaitForSeconds ToCompleteScreen = new(CompleteScreenAt - HideBarAt);

    /// <summary>Play time up to here is in "GameTime" already (whole seconds of game time).</summary>
    int _countedUntil;

    bool _earningsCounted;
    bool _tripled;
    bool _leaving;

    public static string AvailableKey(int milestone) => "Achievement" + milestone + "Available";
    public static string ClaimedKey(int milestone) => "Achievement" + milestone + "Claimed";

    /// <summary>The countdown: shows the time every second and fails the level when it runs out.</summary>
    public IEnumerator TimerCoroutine()
    {
        MakeTimeTexts();
        yield return null;
        ShowTime();
        yield return StaticObjects.waitOneSecond;
        while (timeLeft > 0)
        {
            ShowTime();
            yield return StaticObjects.waitOneSecond;
            timeLeft--;
        }
        if (!isGameOver) MissionFail(1);
    }

    /// <summary>Minutes, " : ", seconds with two digits (125 s shows 2 : 05).</summary>
    public static string FormatTime(int seconds) => seconds / 60 + StaticObjects.colonText + (seconds % 60).ToString("00");

    // The clock's texts, each second's made before the clock starts, so the clock allocates nothing as it runs.
    string[] _timeTexts = [];

    void MakeTimeTexts()
    {
        if (timeLeft < _timeTexts.Length) return;
        _timeTexts = new string[Math.Max(0, timeLeft) + 1];
        for (var i = 0; i < _timeTexts.Length; i++) _timeTexts[i] = FormatTime(i);
    }

    void ShowTime()
    {
        if (timerText is not null) timerText.text = (uint)timeLeft < (uint)_timeTexts.Length ? _timeTexts[timeLeft] : FormatTime(timeLeft);
    }

    // ----- completion ---------------------------------------------------------------------------

    /// <summary>Wins the level once: pays the reward, unlocks the next level and plays the finale.</summary>
    public void MissionComplete()
    {
        if (isGameOver || levelInfo is null) return;
        isGameOver = true;
        IsCompleted = true;
        CloseObjective();
        var progress = Progress;
        progress.AddCoins(levelInfo.levelReward);
        CalculateGameTime();
        Sound?.PlayOneShotClip(Sound.levelCompleteClip);
        StopRoutine(timerCoroutine);

        if (currentLevel >= levelsUnlocked && levelsUnlocked <= LevelCatalog.LastLevel - 1)
        {
            levelsUnlocked++;
            progress.SetModeLevelsUnlocked(currentMode, levelsUnlocked);
        }
        if (levelsUnlocked == 14) FlagMilestone(6);
        else if (levelsUnlocked == 4) FlagMilestone(4);

        SetFollowCameraEnabled(false);
        confettiObj?.SetActive(true);
        StartRoutine(CompletionSequence());
        SendGameAnalyticsEvent(2);
    }

    IEnumerator CompletionSequence()
    {
        var info = levelInfo!;
        if (VehicleBody is { } body) body.isKinematic = true;
        if (offroadCarController is not null) offroadCarController.Enabled = false;
        if (vehicleObj?.GetComponent<VehicleSuspensionAnimator>() is { } suspension) suspension.Enabled = false;
        gameplayPanel?.SetActive(false);
        LevelUpPanel?.SetActive(true);
        // The vehicle stays where the player brought it (parked in the bay, through the gate): the level's
        // end pose only tells the finale camera where to look when there is no vehicle to look at.

        yield return ToFlare;
        levelFlareImage?.SetActive(true);

        yield return ToFinale;
        levelFlareImage?.SetActive(false);
        CoonfetParticles?.SetActive(false);
        LevelUpPanel?.SetActive(false);
        if (!ShowView(info.camEndPos?.SceneObject)) AimFinaleAtVehicle();
        Sound?.PlayOneShotClip(Sound.LevelWin);
        info.LevelCompleteParticles?.SetActive(true);
        info.DriverCs?.SetActive(true);

        yield return ToHideBar;
        parkingFillBar?.SceneObject.SetActive(false);

        yield return ToCompleteScreen;
        missionCompletePanel?.SetActive(true);
        ShowResultOrbit();
        vehicleObj?.SetActive(false);

        if (!_tripled) levelReward = info.levelReward;
        yield return CountUp(levelCompleteRewardText, levelReward, () => levelReward);
        Sound?.StopOneShotClip();
        yield return CountUp(coinsTextGameComplete, Progress.coins, () => Progress.coins);
        CountEarnings();
    }

    /// <summary>
    /// Counts a text up to total in at most 50 steps of 0.02 s, with the counting sound, and ends on what
    /// final says then (a triple reward watched meanwhile cuts the counting short and shows the new sums).
    /// </summary>
    IEnumerator CountUp(Text? text, int total, Func<int> final)
    {
        var step = total < 50 ? 1 : total / 50;
        var steps = total < 50 ? total : 50;
        var tripled = _tripled;
        Sound?.PlayOneShotClip(Sound.coinsCounting);
        var shown = 0;
        for (var k = 0; k < steps && _tripled == tripled; k++)
        {
            shown += step;
            ShowCoins(text, shown);
            yield return StaticObjects.wait_02Seconds;
        }
        ShowCoins(text, final());
    }

    // ----- failure ------------------------------------------------------------------------------

    /// <summary>Loses the level once: reason 0 "Level Failed", any other "Time's Up".</summary>
    public void MissionFail(int reason)
    {
        if (isGameOver) return;
        CalculateGameTime();
        ShowCoins(coinsTextGameover, Progress.coins);
        isGameOver = true;
        gameplayPanel?.SetActive(false);
        CloseObjective();
        StopRoutine(timerCoroutine);
        if (failReasonText is not null) failReasonText.text = reason != 0 ? TimeUpText : LevelFailedText;
        StartRoutine(FailRoutine());
        CountEarnings();
        SendGameAnalyticsEvent(3);
    }

    /// <summary>A level that ends while its objective still shows (time up before START) takes the objective away.</summary>
    void CloseObjective()
    {
        StopRoutine(writeTextCoroutine);
        objectivePanel?.SetActive(false);
    }

    IEnumerator FailRoutine()
    {
        yield return StaticObjects.waitOneSecond;
        failText?.SceneObject.SetActive(false);
        missionFailPanel?.SetActive(true);
        ShowResultOrbit();
        vehicleObj?.SetActive(false);
    }

    /// <summary>A hazard's failure: the camera stops following, and the level fails 3 s later.</summary>
    public void CallMissionFail(int reason)
    {
        SetFollowCameraEnabled(false);
        StartRoutine(DelayedFail(reason));
    }

    IEnumerator DelayedFail(int reason)
    {
        yield return StaticObjects.waitOneSecond;
        yield return StaticObjects.waitOneSecond;
        yield return StaticObjects.waitOneSecond;
        MissionFail(reason);
    }

    /// <summary>A coin touched: 50 more coins, shown on the driving screen.</summary>
    public void CoinPick()
    {
        coinsPicked++;
        var progress = Progress;
        progress.AddCoins(CoinValue);
        ShowCoins(coinsTextGameplay, progress.coins);
    }

    // ----- statistics ---------------------------------------------------------------------------

    /// <summary>
    /// Adds the play time not yet counted to "GameTime" (each second once, however often it runs) and
    /// flags the 10 and 20 minute milestones.
    /// </summary>
    public void CalculateGameTime()
    {
        if (levelInfo is null) return;
        var now = (int)Time.time;
        var progress = Progress;
        var total = progress.GetGenericInt(GameTimeKey) + Math.Max(0, now - _countedUntil);
        _countedUntil = Math.Max(_countedUntil, now);
        progress.SetGenericInt(GameTimeKey, total);
        if (total >= 600) FlagMilestone(1);
        if (total >= 1200) FlagMilestone(3);
    }

    /// <summary>Adds this level's earnings to "GameEarnings" once (while milestone 5 is unclaimed).</summary>
    void CountEarnings()
    {
        if (_earningsCounted) return;
        _earningsCounted = true;
        var progress = Progress;
        if (progress.GetGenericInt(ClaimedKey(5)) != 0) return;
        var total = progress.GetGenericInt(GameEarningsKey) + (progress.coins - startCoins);
        progress.SetGenericInt(GameEarningsKey, total);
        if (total >= 50000) FlagMilestone(5);
    }

    static void FlagMilestone(int milestone)
    {
        var progress = Progress;
        if (progress.GetGenericInt(ClaimedKey(milestone)) == 0) progress.SetGenericInt(AvailableKey(milestone), 1);
    }

    /// <summary>Leaving the scene: the play time since the last count, and the earnings of a won level whose count-up was cut short.</summary>
    protected override void OnDestroy()
    {
        if (levelInfo is null) return;
        CalculateGameTime();
        if (IsCompleted) CountEarnings();
    }

    // ----- pause --------------------------------------------------------------------------------

    public void Pause()
    {
        if (IsPaused || isGameOver) return;
        IsPaused = true;
        Time.timeScale = 0f;
        pausePanel?.SetActive(true);
        gameplayPanel?.SetActive(false);
        if (VehicleBody is { } body) velocity = body.velocity;
        vehicleObj?.SetActive(false);
        Sound?.PlayOneShotClip(Sound.buttonClickClip);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = 1f;
        pausePanel?.SetActive(false);
        gameplayPanel?.SetActive(true);
        Sound?.PlayOneShotClip(Sound.buttonClickClip);
        vehicleObj?.SetActive(true);
        if (VehicleBody is { } body) body.velocity = velocity;
    }

    // ----- rating -------------------------------------------------------------------------------

    /// <summary>The level-complete screen's RATE US: the star dialog over it.</summary>
    public void OpenRateUs()
    {
        if (_leaving) return;
        Sound?.PlayOneShotClip(Sound.buttonClickClip);
        rateUsPanel?.SetActive(true);
    }

    // ----- leaving ------------------------------------------------------------------------------

    public void Home()
    {
        if (Sound is { } sound)
        {
            sound.StopOneShotClip();
            sound.bgAudioSource?.Play();
        }
        Leave(LevelCatalog.MainMenu);
    }

    public void Restart() => Leave(LevelCatalog.GamePlay);

    /// <summary>The next level, or the menu after the last one (or when the next one is not built).</summary>
    public void Next()
    {
        if (_leaving) return;
        if (currentLevel < levelsName.Length - 1 && LevelCatalog.IsBuilt(currentMode, currentLevel + 1))
        {
            currentLevel++;
            Progress.SetCurrentLevel(currentLevel);
            Leave(LevelCatalog.GamePlay);
        }
        else
        {
            Leave(LevelCatalog.MainMenu);
        }
    }

    /// <summary>Time runs again and the loading screen takes the player to the scene; later presses do nothing.</summary>
    void Leave(string scene, bool click = true)
    {
        if (_leaving) return;
        _leaving = true;
        Time.timeScale = 1f;
        if (loadingPanel?.GetComponent<SceneLoader>() is { } loader) loader.sceneName_s = scene;
        else Log.Error("The level manager has no loading panel to leave the level with.", SceneObject);
        loadingPanel?.SetActive(true);
        if (click) Sound?.PlayOneShotClip(Sound.buttonClickClip);
    }

    /// <summary>Whether a button has taken the player out of the level (the loading screen is up).</summary>
    public bool IsLeaving => _leaving;

    // ----- rewarded offers ----------------------------------------------------------------------

    // Each offer stores its reward with the dispatcher and asks the ad facade; the grant comes back
    // through the dispatcher when the ad has been watched.
    public void WatchVideoFor3xCoins() => ShowAdsController.ShowRewardedAdFor(TripleRewardId);
    public void RewardCoinWatchVideo() => ShowAdsController.ShowRewardedAdFor(WatchCoinsId);
    public void WatchVideoForSkipLevel() => ShowAdsController.ShowRewardedAdFor(SkipLevelId);

    /// <summary>The triple reward was watched: two more rewards (three in all).</summary>
    public void RewardUser3xCoins()
    {
        if (!IsCompleted || levelInfo is null) return;
        if (_tripled) return;
        _tripled = true;
        var progress = Progress;
        progress.AddCoins(2 * levelInfo.levelReward);
        levelReward = 3 * levelInfo.levelReward;
        ShowCoins(levelCompleteRewardText, levelReward);
        ShowCoins(coinsTextGameComplete, progress.coins);
        Spend(tripleRewardButton);
    }

    public void RewardUserWatchCoins()
    {
        var progress = Progress;
        progress.AddCoins(WatchVideoCoins);
        ShowCoins(coinsTextGameover, progress.coins);
        if (coinRewardButton is not null) coinRewardButton.interactable = false;
    }

    /// <summary>The skip was watched: the next level is unlocked and loaded (the same level when it is not past the frontier).</summary>
    public void RewardUserSkipLevel()
    {
        var progress = Progress;
        var unlocked = progress.GetModeLevelsUnlocked(currentMode);
        if (unlocked <= LevelCatalog.LastLevel - 1 && currentLevel >= unlocked)
        {
            progress.SetModeLevelsUnlocked(currentMode, unlocked + 1);
            currentLevel++;
            progress.SetCurrentLevel(currentLevel);
        }
        Leave(LevelCatalog.GamePlay, click: false);
        Spend(SkipButton);
    }

    static void Spend(Button? button)
    {
        if (button is null) return;
        button.interactable = false;
        if (button.GetComponent<Animator>() is { } animator) animator.Enabled = false;
    }
}
