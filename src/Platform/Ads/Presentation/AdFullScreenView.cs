using Ridgehaul.Engine;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// The full-screen ad's root (template UI/AdFullScreen): the creative's picture (a click opens its link), its
/// title, the "Ad" badge with the network's name, the close countdown and then the close button (also Escape
/// and gamepad B), and for rewarded ads the reward countdown and the ask before an early close. Every
/// countdown runs on real time, so an ad shown with the game's time scale at 0 still ends; the reward
/// countdown stands still while the early-close question is up (the video waits for the answer).
/// </summary>
public sealed class AdFullScreenView : Behaviour, ICancelHandler
{
    public const string CloseTextFormat = "Close in {0}";
    public const string RewardTextFormat = "Reward in {0} s";
    public const string RewardEarnedText = "Reward earned";

    public Image? picture;
    public Button? creativeButton;
    public Text? title;
    public Text? network;
    public Button? closeButton;
    public Text? closeWait;
    public Text? reward;
    public SceneObject? confirm;
    public Button? keepWatchingButton;
    public Button? closeVideoButton;
    public Color rewardEarnedColor = Color.FromBytes(0x6D, 0xBE, 0x45);

    FullScreenSession? _session;
    AdPresenter? _presenter;
    double _watched;
    double _lastReal, _shownAt;
    bool _earned;
    // The whole seconds the two countdowns show, so their texts are only made again when they change.
    int _closeShown, _rewardShown;

    /// <summary>Seconds of the ad watched so far (real time, not counting the early-close question).</summary>
    public double Watched => _watched;

    public bool RewardEarned => _earned;

    public bool CloseAvailable => closeButton is not null && closeButton.SceneObject.ActiveSelf;

    public bool AskingToClose => confirm is not null && confirm.ActiveSelf;

    internal void Begin(FullScreenSession session, Texture? texture, AdPresenter presenter)
    {
        _session = session;
        _presenter = presenter;
        _watched = 0;
        _earned = false;
        _closeShown = _rewardShown = -1;
        _lastReal = Runtime.Clock.RealTime;
        _shownAt = _lastReal;
        if (picture is not null)
        {
            picture.sprite = texture;
            picture.color = texture is null ? Color.Clear : Color.White;
        }
        if (title is not null) title.text = session.Creative.Title;
        if (network is not null) network.text = session.NetworkName;
        confirm?.SetActive(false);
        reward?.SceneObject.SetActive(session.Rewarded);
        if (reward is not null) reward.color = Color.FromBytes(0xE8, 0xEC, 0xF1);
        SceneObject.SetActive(true);
        ShowTimes();
        if (creativeButton is not null) Runtime.Service<UiSystem>().Focus(creativeButton, showRing: false);
    }

    /// <summary>The height of the title strip along the bottom, which toasts stay above while the ad shows.</summary>
    const float TitleStripHeight = 112f;

    protected override void OnEnable() => Runtime.Toasts.BottomInset = TitleStripHeight;

    protected override void OnDisable() => Runtime.Toasts.BottomInset = 0f;

    protected override void Update()
    {
        if (_session is null) return;
        var now = Runtime.Clock.RealTime;
        if (!AskingToClose) _watched += now - _lastReal;
        _lastReal = now;
        ShowTimes();
        KeepFocus();
    }

    void ShowTimes()
    {
        var session = _session!;
        var closeIn = session.Creative.SecondsBeforeClose - _watched;
        closeButton?.SceneObject.SetActive(closeIn <= 0);
        if (closeWait is not null)
        {
            closeWait.SceneObject.SetActive(closeIn > 0);
            var seconds = (int)Math.Ceiling(closeIn);
            if (seconds != _closeShown)
            {
                _closeShown = seconds;
                closeWait.text = string.Format(CloseTextFormat, seconds);
            }
        }
        if (!session.Rewarded || _earned) return;
        var rewardIn = session.Creative.RewardedSeconds - _watched;
        if (rewardIn > 0)
        {
            var seconds = (int)Math.Ceiling(rewardIn);
            if (reward is not null && seconds != _rewardShown)
            {
                _rewardShown = seconds;
                reward.text = string.Format(RewardTextFormat, seconds);
            }
            return;
        }
        _earned = true;
        if (reward is not null)
        {
            reward.text = RewardEarnedText;
            reward.color = rewardEarnedColor;
        }
        session.RewardEarned?.Invoke();
    }

    /// <summary>The ad owns the keyboard and gamepad while it is up: the focus never rests on the game's controls.</summary>
    void KeepFocus()
    {
        var ui = Runtime.Service<UiSystem>();
        var focused = ui.Focused;
        if (focused is not null && !focused.IsDestroyed && focused.SceneObject.ActiveInHierarchy && IsMine(focused.SceneObject)) return;
        var target = AskingToClose ? keepWatchingButton : creativeButton;
        if (target is not null) ui.Focus(target, ui.FocusVisible);
    }

    bool IsMine(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>
    /// Seconds after the ad comes up during which a click on the creative is not taken: a press meant for
    /// what was on screen a moment before (an ad can open over a panel) never opens a link.
    /// </summary>
    public const double CreativeClickGuardSeconds = 0.5;

    public void CreativeClicked()
    {
        if (_session is null) return;
        if (Runtime.Clock.RealTime - _shownAt < CreativeClickGuardSeconds) return;
        ExternalLinks.Open(_session.Creative.ClickUrl);
        _session.Clicked?.Invoke();
    }

    /// <summary>The close button: ends the ad, or (rewarded, before the reward) asks first.</summary>
    public void CloseClicked()
    {
        if (_session is null || !CloseAvailable) return;
        if (_session.Rewarded && !_earned)
        {
            confirm!.SetActive(true);
            if (keepWatchingButton is not null) Runtime.Service<UiSystem>().Focus(keepWatchingButton, Runtime.Service<UiSystem>().FocusVisible);
            return;
        }
        Finish();
    }

    public void KeepWatching()
    {
        if (!AskingToClose) return;
        confirm!.SetActive(false);
        _lastReal = Runtime.Clock.RealTime;
        if (creativeButton is not null) Runtime.Service<UiSystem>().Focus(creativeButton, Runtime.Service<UiSystem>().FocusVisible);
    }

    public void CloseVideo()
    {
        if (_session is null) return;
        confirm?.SetActive(false);
        Finish();
    }

    /// <summary>Escape or gamepad B: answers the question with "keep watching", else closes once closing is allowed.</summary>
    public void OnCancel()
    {
        if (AskingToClose) KeepWatching();
        else if (CloseAvailable) CloseClicked();
    }

    void Finish()
    {
        var earned = _earned;
        _session = null;
        if (picture is not null) picture.sprite = null;
        _presenter?.End(earned);
    }
}
