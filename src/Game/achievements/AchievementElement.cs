using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// One achievement on screen: a row of the list (title, state, icon, progress bar, reward and a CLAIM
/// button) or the unlock pop-up (title and icon, faded by its animator). Its unlock and claim are read
/// from the preference store by <see cref="achievementID"/>. Claiming pays the achievement's reward in
/// coins once: the claim is written whatever happens, but coins and the reward hook only come with the
/// first one.
/// Listens to: its CLAIM button. Raises: <see cref="Data_Container.OnAchievementCallBack"/> on the first claim.
/// </summary>
public sealed class AchievementElement : Behaviour
{
    /// <summary>The animator trigger <see cref="Fade"/> fires; empty turns fading off.</summary>
    public string animatorTriggerFadeAnimationName = "Fade";

    /// <summary>Fade on the first frame (pop-up copies).</summary>
    public bool playAnimationInStart;

    public Animator? animator;
    public int achievementID;

    public Text? header;
    public Text? state;
    public Text? rewardText;
    public Image? icon;
    public Slider? progressBar;
    public Button? claimButton;

    public bool isUnlocked => Prefs.GetInt(Achievement.UnlockedKey(achievementID)) != 0;

    public bool isClaimed
    {
        get => Prefs.GetInt(Achievement.ClaimedKey(achievementID)) != 0;
        set => Prefs.SetInt(Achievement.ClaimedKey(achievementID), value ? 1 : 0);
    }

    public int GetAchievementID() => achievementID;
    public void SetAchievementID(int id) => achievementID = id;
    public void SetAnimationState(bool state) => playAnimationInStart = state;

    protected override void Start()
    {
        if (playAnimationInStart) Fade();
        claimButton?.onClick.AddListener(OnAchivementClaimed);
    }

    protected override void OnEnable() => ShowClaimButton();

    /// <summary>The claim button shows exactly while the achievement is unlocked and not yet claimed.</summary>
    public void ShowClaimButton() => claimButton?.SceneObject.SetActive(isUnlocked && !isClaimed);

    public void Fade()
    {
        if (animatorTriggerFadeAnimationName.Length == 0) return;
        animator = GetComponent<Animator>();
        animator?.SetTrigger(animatorTriggerFadeAnimationName);
    }

    /// <summary>The CLAIM button: the first claim calls the reward hook and pays the reward; the button goes.</summary>
    public void OnAchivementClaimed()
    {
        MainMenu.Click();
        if (!isClaimed)
        {
            isClaimed = true;
            Data_Container.OnAchievementCallBack(achievementID);
            PayReward();
        }
        isClaimed = true;
        claimButton?.SceneObject.SetActive(false);
    }

    void PayReward()
    {
        var reward = AchievementsControl.Instance?.FindAchievementByID(achievementID)?.rewardValue ?? 0;
        if (reward <= 0 || DatabaseManager.instance is not { } progress) return;
        progress.AddCoins(reward);
        Store.instance?.ShowBalance(progress.GetCoins());
        SoundManager.instance?.PlayOneShotClip(SoundManager.instance.purchaseClip);
    }
}
