using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// Keeps a top-anchored HUD element clear of the ad banners: moves its RectTransform down by
/// <see cref="AdPresenter.BannerTopInset"/> while banners are on screen and back when they go. Only the
/// offset it applied itself is taken back, so other changes to the position stand. An element that keeps a
/// margin above itself (a screen title 32 px below the top) lets the banners take that margin first and
/// moves only by what is left, so it does not run into what lies below it.
/// </summary>
public sealed class BannerInsetFollower : Behaviour
{
    /// <summary>Design px above the element that banners may cover before it has to move.</summary>
    public float topMargin;

    RectTransform? _rect;
    float _applied;

    /// <summary>Design px this element is moved down by now.</summary>
    public float Applied => _applied;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    protected override void OnDisable() => Move(0f);

    void Follow()
    {
        var inset = AdPresenter.BannerTopInset;
        Move(inset > 0f ? MathF.Max(0f, inset - topMargin) : 0f);
    }

    void Move(float inset)
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect is null || inset == _applied) return;
        _rect.anchoredPosition += new Vector2(0f, _applied - inset);
        _applied = inset;
    }
}
