using Ridgehaul.Engine;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The daily-reward panel's view: seven day cards following the calendar (claimed with a tick, today's
/// highlighted and pulsing, later ones dimmed), the CLAIM button (disabled, with the come-back text, once
/// today is claimed) and CLOSE. The calendar itself is the <see cref="DailyRewards"/> component beside
/// it; the menu pays the prize through its claim event. The view follows every claim, and the date
/// turning over while the panel is open.
/// Listens to: the calendar's claims (<see cref="DailyRewards.onClaimPrize"/>) while enabled, CLAIM and CLOSE.
/// Raises: nothing (a claim goes through <see cref="DailyRewards.Claim"/>).
/// </summary>
public sealed class DailyRewardPanel : Behaviour
{
    public DailyRewards? dailyRewards;

    /// <summary>The seven day cards, day 1 first.</summary>
    public List<SceneObject> days = [];

    public Button? claimButton;
    public string claimText = "CLAIM";
    public string claimedText = "COME BACK TOMORROW";

    /// <summary>The label colour while the button is disabled: Mist, as the dark label would vanish on Slate.</summary>
    public Color claimedLabelColor = Color.FromBytes(0xE8, 0xEC, 0xF1);

    /// <summary>How much today's card grows at the top of its pulse, and its pulses a second.</summary>
    public float pulseAmount = 0.05f;
    public float pulseHertz = 1.2f;

    readonly List<DailyRewardPanelCard> _cards = [];
    DailyRewards? _subscribed;
    DateOnly _shownDate;
    Color _claimLabelColor;

    /// <summary>The cards as shown, day 1 first.</summary>
    public IReadOnlyList<DailyRewardPanelCard> Cards => _cards;

    protected override void Awake()
    {
        dailyRewards ??= GetComponent<DailyRewards>();
        foreach (var day in days) _cards.Add(new DailyRewardPanelCard(day));
        if (claimButton?.label is { } label) _claimLabelColor = label.color;
    }

    protected override void OnEnable()
    {
        if (dailyRewards is not null)
        {
            dailyRewards.onClaimPrize += OnClaimed;
            _subscribed = dailyRewards;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.onClaimPrize -= OnClaimed;
        _subscribed = null;
    }

    protected override void Update()
    {
        if (DailyRewards.Today != _shownDate) Refresh();
        var seconds = Time.realtimeSinceStartup;
        foreach (var card in _cards) card.Pulse(seconds, pulseAmount, pulseHertz);
    }

    /// <summary>CLAIM: claims today's day; the menu pays it through the calendar's claim event.</summary>
    public void Claim()
    {
        MainMenu.Click();
        dailyRewards?.Claim();
        Refresh();
    }

    /// <summary>CLOSE (Escape, gamepad B): hides the panel.</summary>
    public void Close()
    {
        MainMenu.Click();
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the calendar as it stands now.</summary>
    public void Refresh()
    {
        _shownDate = DailyRewards.Today;
        if (dailyRewards is null) return;
        for (var i = 0; i < _cards.Count; i++) _cards[i].Show(dailyRewards.StateOf(i + 1));
        var open = dailyRewards.CanClaim;
        if (claimButton is null) return;
        claimButton.interactable = open;
        if (claimButton.label is not { } label) return;
        label.text = open ? claimText : claimedText;
        label.color = open ? _claimLabelColor : claimedLabelColor;
    }

    void OnClaimed(int day) => Refresh();
}
