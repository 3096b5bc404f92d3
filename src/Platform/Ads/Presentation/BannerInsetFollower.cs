using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// Keeps a top-anchored HUD element clear of the ad banners: moves its RectTransform down by
/// <see cref="AdPresenter.BannerTopInset"/> while banners are on screen and back when they go. Only the
/// offset it applied itself is taken back, so other changes to the position stand.
/// </summary>
public sealed class BannerInsetFollower : Behaviour
{
    RectTransform? _rect;
    float _applied;

    /// <summary>Design px this element is moved down by now.</summary>
    public float Applied => _applied;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    protected override void OnDisable() => Move(0f);

    void Follow() => Move(AdPresenter.BannerTopInset);

    void Move(float inset)
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect is null || inset == _applied) return;
        _rect.anchoredPosition += new Vector2(0f, _applied - inset);
        _applied = inset;
    }
}
