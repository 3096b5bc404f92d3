/*
 * Shows one banner ad in a slot of the shared presenter and reports each load's outcome to the
 * client's unit ledger. LoadAd fetches on a pool thread, then posts the result through the slot's
 * presenter, where the content is set and the loading flag cleared. The slot is created by the
 * first LoadAd on a started network or the first Show, and is reused until Destroy, which is
 * final.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads.Admob;

/// <summary>
/// A banner view. Load, show, hide and destroy are called on the main thread. A load shows the banner when
/// it has filled; a failed load is logged (the view raises no events).
/// </summary>
public sealed class AdmobBannerView
{
    readonly AdmobAds _client;
    BannerSlot? _slot;
    bool _loading;
    bool _destroyed;
    /// <summary>
    /// Remembers a Hide made before a slot exists or while a load is running, so the fill that
    /// arrives later sets its content without showing it. Show clears it.
    /// </summary>
    bool _hidden;

    internal AdmobBannerView(AdmobAds client, string unit, AdmobBannerSize size, BannerPosition position)
    {
        _client = client;
        AdUnitId = unit;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public AdmobBannerSize Size { get; }

    /// <summary>Whether the banner is on screen now (loaded, shown and not destroyed).</summary>
    public bool IsOnScreen => _slot is { OnScreen: true };

    public void LoadAd()
    {
        if (_destroyed || _loading) return;
        if (!_client.IsInitialized)
        {
            Log.Error($"{AdmobAds.DisplayName} banner {AdUnitId} failed to load: the network has not been started.");
            _client.BannerLoaded(AdUnitId, new AdError(AdErrorCode.NotInitialized, "not started"));
            return;
        }
        // Held in a local because Destroy sets the field to null, and the posted step below still
        // needs the presenter.
        var slot = Slot();
        _loading = true;
        _client.BannerLoading(AdUnitId);
        _ = Task.Run(async () =>
        {
            var (ad, error) = await AdFetch.LoadAsync(_client.Fills, AdmobAds.NetworkSegment, AdFormat.Banner, AdUnitId).ConfigureAwait(false);
            _client.BannerLoaded(AdUnitId, error);
            if (error is not null) Log.Error($"{AdmobAds.DisplayName} banner {AdUnitId} failed to load: {error}");
            slot.Presenter.Post(() =>
            {
                _loading = false;
                // Destroy may have run during the request, and its removed slot must not be
                // filled. A failed load leaves earlier content in place.
                if (ad is null || _destroyed) return;
                slot.SetContent(ad);
                if (!_hidden) slot.SetVisible(true);
            });
        });
    }

    public void Show()
    {
        if (_destroyed) return;
        _hidden = false;
        Slot().SetVisible(true);
    }

    public void Hide()
    {
        _hidden = true;
        _slot?.SetVisible(false);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (_slot is not null) _slot.Presenter.RemoveBanner(_slot);
        _slot = null;
        _client.MarkUnit(AdUnitId, AdFormat.Banner, AdUnitPhase.Idle);
    }

    BannerSlot Slot()
    {
        if (_slot is not null) return _slot;
        var presenter = AdPresenter.Ensure();
        var width = presenter.Runtime.Service<UiSystem>().DesignSize.X;
        // The canvas width matters only for SmartBanner: 1280 gives 1280×50, while Banner stays
        // 320×50.
        _slot = presenter.AddBanner(AdmobAds.DisplayName, Position, AdmobAds.SizeOf(Size, width));
        _slot.SetBackground(Color.Clear);
        return _slot;
    }
}
