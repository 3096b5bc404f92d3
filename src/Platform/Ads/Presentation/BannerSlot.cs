using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// One banner place of the <see cref="AdPresenter"/>: where it sits, its size and background, what it shows,
/// whether it is shown, and its refresh. Touched on the main thread only.
/// </summary>
sealed class BannerSlot(AdPresenter presenter, AdBannerView view, string network, BannerPosition position, Vector2 size)
{
    public AdPresenter Presenter { get; } = presenter;
    public AdBannerView View { get; } = view;
    public string Network { get; } = network;
    public BannerPosition Position { get; } = position;
    public Vector2 Size { get; } = size;
    public Color Background { get; private set; } = Color.Clear;
    public LoadedAd? Content { get; private set; }
    public Texture? Texture { get; set; }
    public bool Visible { get; private set; }

    /// <summary>Seconds of real time between refreshes while shown; 0 for none.</summary>
    public float RefreshSeconds { get; private set; }
    public double NextRefresh { get; set; }
    public Action? Refresh { get; set; }
    public Action? Clicked { get; set; }

    /// <summary>Shown and filled: drawn, and covering its part of the top edge.</summary>
    public bool OnScreen => Visible && Content is not null && !View.IsDestroyed;

    public void SetContent(LoadedAd ad)
    {
        AdPicture.Release(Texture);
        Content = ad;
        Texture = AdPicture.Decode(ad.Picture, ad.Creative.Id);
        View.Refresh();
    }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        View.Refresh();
    }

    public void SetBackground(Color color)
    {
        Background = color;
        View.Refresh();
    }

    public void StartRefresh(float seconds, Action refresh)
    {
        Refresh = refresh;
        if (RefreshSeconds > 0f) return;
        RefreshSeconds = seconds;
        NextRefresh = View.Runtime.Clock.RealTime + seconds;
    }
}
