using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// One milestone on the achievements screen: its name, its state (locked, ready to claim, claimed) and
/// a CLAIM button shown while its Available flag is 1 and its Claimed flag 0. Claiming writes the Claimed
/// flag first and then pays the reward, so it can never pay twice; it needs the progress store, without
/// which nothing is claimed.
/// Listens to: its CLAIM button. Raises: nothing.
/// </summary>
public sealed class MilestoneRow : Behaviour
{
    public const string LockedText = "LOCKED", ReadyText = "READY TO CLAIM", ClaimedText = "CLAIMED";

    public int milestone;
    public string title = "";
    public int reward;

    public Text? header;
    public Text? state;
    public Text? rewardText;
    public Image? icon;
    public Button? claimButton;
    public Texture? lockedIcon;
    public Texture? unlockedIcon;
    public Color lockedColor = new(0.851f, 0.325f, 0.31f);
    public Color readyColor = new(0.949f, 0.698f, 0.2f);
    public Color claimedColor = new(0.427f, 0.745f, 0.271f);

    public bool IsAvailable => Prefs.GetInt(GameManager.AvailableKey(milestone)) == 1;
    public bool IsClaimed => Prefs.GetInt(GameManager.ClaimedKey(milestone)) != 0;

    protected override void Start() => claimButton?.onClick.AddListener(Claim);

    protected override void OnEnable() => Refresh();

    public void Show(Milestone shown)
    {
        milestone = shown.number;
        title = shown.title;
        reward = shown.reward;
        Refresh();
    }

    public void Refresh()
    {
        var claimed = IsClaimed;
        var ready = IsAvailable && !claimed;
        if (header is not null) header.text = title;
        if (rewardText is not null) rewardText.text = reward.ToString();
        if (state is not null)
        {
            state.text = claimed ? ClaimedText : ready ? ReadyText : LockedText;
            state.color = claimed ? claimedColor : ready ? readyColor : lockedColor;
        }
        if (icon is not null) icon.sprite = claimed || ready ? unlockedIcon : lockedIcon;
        claimButton?.SceneObject.SetActive(ready);
    }

    /// <summary>The CLAIM button: pays the reward once, with the purchase sound.</summary>
    public void Claim()
    {
        MainMenu.Click();
        if (IsAvailable && !IsClaimed && DatabaseManager.instance is { } progress)
        {
            Prefs.SetInt(GameManager.ClaimedKey(milestone), 1);
            progress.AddCoins(reward);
            Store.instance?.ShowBalance(progress.GetCoins());
            SoundManager.instance?.PlayOneShotClip(SoundManager.instance.purchaseClip);
        }
        Refresh();
    }
}
