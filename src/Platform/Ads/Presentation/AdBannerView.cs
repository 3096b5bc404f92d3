using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// One banner (template UI/AdBanner): a strip along the top edge in the banner's background colour (letting
/// the pointer through), and on it the ad at its position with its picture, title and "Ad" badge. A click
/// on the ad opens its link.
/// </summary>
public sealed class AdBannerView : Behaviour
{
    public Image? background;
    public RectTransform? ad;
    public Image? picture;
    public Text? title;

    BannerSlot? _slot;

    public BannerPosition Position => _slot?.Position ?? BannerPosition.TopCenter;

    /// <summary>The banner's size in design px.</summary>
    public Vector2 Size => _slot?.Size ?? Vector2.Zero;

    public Color Background => _slot?.Background ?? Color.Clear;

    public string Network => _slot?.Network ?? "";

    /// <summary>The creative on show, or null before the first fill.</summary>
    public AdCreative? Creative => _slot?.Content?.Creative;

    internal void Place(BannerSlot slot)
    {
        _slot = slot;
        var rt = RectTransform.Ensure(SceneObject);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, slot.Size.Y);
        if (ad is not null)
        {
            var x = slot.Position switch { BannerPosition.TopLeft => 0f, BannerPosition.TopRight => 1f, _ => 0.5f };
            ad.SetAnchor(new Vector2(x, 1f));
            ad.pivot = new Vector2(x, 1f);
            ad.anchoredPosition = Vector2.Zero;
            ad.sizeDelta = slot.Size;
        }
        Refresh();
    }

    internal void Refresh()
    {
        if (_slot is null) return;
        SceneObject.SetActive(_slot.OnScreen);
        if (background is not null) background.color = _slot.Background;
        if (picture is not null)
        {
            picture.sprite = _slot.Texture;
            picture.color = _slot.Texture is null ? Color.Clear : Color.White;
        }
        if (title is not null) title.text = _slot.Texture is null ? _slot.Content?.Creative.Title ?? "" : "";
    }

    /// <summary>The ad's button: opens the creative's link.</summary>
    public void Clicked()
    {
        if (_slot?.Content is not { } content) return;
        ExternalLinks.Open(content.Creative.ClickUrl);
        _slot.Clicked?.Invoke();
    }
}
