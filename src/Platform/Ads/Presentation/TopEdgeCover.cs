using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// A strip the ads lay along the top edge over the game (the black bar behind a network's banners, up as soon
/// as banners are asked for, whether or not one loads): while it shows, what follows the banners
/// (<see cref="BannerInsetFollower"/>) keeps clear of it too, so a bar left empty by a failed banner never hides
/// the coin count or a screen's title. Put it on the strip; its height is its RectTransform's.
/// </summary>
public sealed class TopEdgeCover : Behaviour
{
    static readonly RuntimeLocal<List<TopEdgeCover>> Showing = new();

    /// <summary>Design px of the top edge the showing strips cover (0 with none).</summary>
    internal static float Height
    {
        get
        {
            var height = 0f;
            if (Showing.Value is { } showing)
                foreach (var cover in showing)
                    if (cover.GetComponent<RectTransform>() is { } rect) height = MathF.Max(height, rect.sizeDelta.Y);
            return height;
        }
    }

    protected override void OnEnable() => (Showing.Value ??= []).Add(this);

    protected override void OnDisable() => Showing.Value?.Remove(this);
}
