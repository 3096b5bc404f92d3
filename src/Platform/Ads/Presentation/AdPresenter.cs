using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// Draws the ad networks' ads (and the consent form) in the game's window, over everything else, on a
/// persistent object: banners on a canvas of their own along the top edge, one full-screen ad at a time
/// (interstitial, app-open or rewarded; template UI/AdFullScreen), and the consent form (UI/ConsentForm).
/// While a full-screen ad is up the game reads no input (<see cref="InputState.SuspendGameInput"/>), its
/// sound is held muted (<see cref="AudioMixer.HoldMute"/>) and the pointer only reaches the ad. Used from
/// the main thread; the clients hand work from their pool threads to the main-thread dispatcher. Without a
/// window everything is built and clickable, only drawing is skipped.
/// </summary>
public sealed class AdPresenter : Behaviour
{
    public const int BannerSortOrder = 900;
    public const int FullScreenSortOrder = 1000;
    public const int ConsentSortOrder = 1100;
    public const string FullScreenTemplate = "UI/AdFullScreen";
    public const string BannerTemplate = "UI/AdBanner";

    static readonly RuntimeLocal<AdPresenter> Instance = new();

    readonly List<BannerSlot> _banners = [];
    MainThreadDispatcher? _dispatcher;
    Canvas? _bannerCanvas;
    AdFullScreenView? _fullScreen;
    ConsentFormView? _consent;
    FullScreenSession? _session;
    Texture? _picture;
    volatile bool _showing;
    bool _holdingInput;

    /// <summary>The presenter of the running game, or null before anything asked for one.</summary>
    public static AdPresenter? Existing => Instance.Value is { IsDestroyed: false } p ? p : null;

    /// <summary>The presenter of the running game, created on first use (main thread).</summary>
    public static AdPresenter Ensure()
    {
        if (Existing is { } existing) return existing;
        var obj = new SceneObject("AdPresenter");
        obj.MarkPersistent();
        var presenter = obj.AddComponent<AdPresenter>();
        Instance.Value = presenter;
        return presenter;
    }


    /// <summary>Design px of the top edge that banners, or the bar behind them (<see cref="TopEdgeCover"/>), cover right now (0 with none on screen).</summary>
    public static float BannerTopInset
    {
        get
        {
            var inset = TopEdgeCover.Height;
            var presenter = Existing;
            if (presenter is null) return inset;
            foreach (var slot in presenter._banners)
                if (slot.OnScreen) inset = MathF.Max(inset, slot.Size.Y);
            return inset;
        }
    }

    /// <summary>Whether a full-screen ad is up (safe from any thread).</summary>
    public bool IsShowingFullScreen => _showing;

    /// <summary>The full-screen ad's view while one is up, else null.</summary>
    public AdFullScreenView? FullScreen => _showing ? _fullScreen : null;

    /// <summary>The banners on screen now.</summary>
    public IReadOnlyList<AdBannerView> VisibleBanners => _banners.Where(b => b.OnScreen).Select(b => b.View).ToArray();

    internal ConsentFormView? ConsentView => _consent is { IsOpen: true } ? _consent : null;

    protected override void Awake()
    {
        _dispatcher = MainThreadDispatcher.Current;
        var banners = new SceneObject("Banners");
        banners.Transform.SetParent(Transform, false);
        _bannerCanvas = banners.AddComponent<Canvas>();
        _bannerCanvas.sortOrder = BannerSortOrder;
        _bannerCanvas.navigable = false;
    }

    /// <summary>Runs an action on the main thread at the next frame (any thread).</summary>
    internal void Post(Action action) => _dispatcher!.Enqueue(action);

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        for (var i = 0; i < _banners.Count; i++)
        {
            var slot = _banners[i];
            if (slot.RefreshSeconds <= 0f || !slot.Visible || now < slot.NextRefresh) continue;
            slot.NextRefresh = now + slot.RefreshSeconds;
            try { slot.Refresh?.Invoke(); }
            catch (Exception e) { Log.Error($"A banner refresh threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    protected override void OnDestroy()
    {
        if (_session is not null) Restore();
        foreach (var slot in _banners) AdPicture.Release(slot.Texture);
        _banners.Clear();
    }

    // ----- full screen ---------------------------------------------------------------------------

    /// <summary>Puts a full-screen ad up; false when another one is up already.</summary>
    internal bool TryShow(FullScreenSession session)
    {
        if (_session is not null) return false;
        if (_fullScreen is null || _fullScreen.IsDestroyed)
        {
            var template = Resources.Load<Template>(FullScreenTemplate) ?? throw new InvalidOperationException($"The ad template {FullScreenTemplate} is missing.");
            var obj = template.Instantiate(Transform);
            _fullScreen = obj.GetComponent<AdFullScreenView>() ?? throw new InvalidOperationException($"{FullScreenTemplate} has no {nameof(AdFullScreenView)} at its root.");
            obj.SetActive(false);
        }
        _session = session;
        _showing = true;
        _picture = AdPicture.Decode(session.Picture, session.Creative.Id);
        Runtime.Input.SuspendGameInput();
        Runtime.Service<AudioMixer>().HoldMute();
        _holdingInput = true;
        _fullScreen.Begin(session, _picture, this);
        session.Opened?.Invoke();
        return true;
    }

    /// <summary>The view's close: the ad comes down and its session hears how it ended.</summary>
    internal void End(bool rewardEarned)
    {
        var session = _session;
        if (session is null) return;
        Restore();
        session.Closed?.Invoke(rewardEarned);
    }

    void Restore()
    {
        _session = null;
        _showing = false;
        if (_fullScreen is { IsDestroyed: false }) _fullScreen.SceneObject.SetActive(false);
        AdPicture.Release(_picture);
        _picture = null;
        if (!_holdingInput) return;
        _holdingInput = false;
        Runtime.Input.ResumeGameInput();
        Runtime.Service<AudioMixer>().ReleaseMute();
    }

    // ----- banners -------------------------------------------------------------------------------

    /// <summary>A banner place along the top edge, hidden and empty until the client fills and shows it.</summary>
    internal BannerSlot AddBanner(string network, BannerPosition position, Vector2 size)
    {
        var template = Resources.Load<Template>(BannerTemplate) ?? throw new InvalidOperationException($"The ad template {BannerTemplate} is missing.");
        var obj = template.Instantiate(_bannerCanvas!.Transform);
        var view = obj.GetComponent<AdBannerView>() ?? throw new InvalidOperationException($"{BannerTemplate} has no {nameof(AdBannerView)} at its root.");
        var slot = new BannerSlot(this, view, network, position, size);
        view.Place(slot);
        _banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot)
    {
        if (!_banners.Remove(slot)) return;
        AdPicture.Release(slot.Texture);
        slot.Texture = null;
        if (!slot.View.IsDestroyed) Destroy(slot.View.SceneObject);
    }

    // ----- consent -------------------------------------------------------------------------------

    /// <summary>Puts the consent form up; false when it is up already.</summary>
    internal bool ShowConsentForm(Action<bool> answered)
    {
        if (_consent is { IsOpen: true }) return false;
        if (_consent is null || _consent.IsDestroyed)
        {
            var template = Resources.Load<Template>(ConsentForm.TemplatePath) ?? throw new InvalidOperationException($"The template {ConsentForm.TemplatePath} is missing.");
            var obj = template.Instantiate(Transform);
            _consent = obj.GetComponent<ConsentFormView>() ?? throw new InvalidOperationException($"{ConsentForm.TemplatePath} has no {nameof(ConsentFormView)} at its root.");
        }
        _consent.Open(answered);
        return true;
    }
}
