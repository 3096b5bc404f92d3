using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The small promotional icon: it cycles through a list's game pictures every 4 s, with a close button and
/// a label. A click opens the larger "More games" panel for the list (<see cref="CustomNativeIconClicked"/>)
/// or the shown game's store page (<see cref="NativeAdLoader.ShowGame"/>), as the scene binds it. It shows
/// only while the server allows promotions and a network is reachable, and only once a picture is there
/// to show: the icon comes up with its first picture, never as an empty frame.
/// </summary>
public sealed class CustomNativeAdAutoLoader : NativeAdLoader
{
    public SceneObject? crossButton;
    public SceneObject? label;

    bool _closed;
    readonly Action _waitForFlag;

    public CustomNativeAdAutoLoader() => _waitForFlag = WaitForFlag;

    protected override void OnEnable()
    {
        base.OnEnable();
        _closed = false;
        WaitForFlag();
    }

    /// <summary>
    /// The server's switch may arrive after the screen opened, and the network may come back: both are
    /// looked at again every second while the icon is enabled, and the icons start once both are there.
    /// Without an ad facade nothing can ever switch promotions on, and nothing is looked at again.
    /// </summary>
    void WaitForFlag()
    {
        if (ShowAdsController.instance is not { } ads) return;
        if (ads.showCustomNativeAdsFlag && Reachability.IsReachable) showIcons();
        else Invoke(_waitForFlag, RecheckSeconds);
    }

    /// <summary>With a network, starts the carousel; the icon, its close button and label come up with the first picture.</summary>
    public override void showIcons()
    {
        if (!Reachability.IsReachable) return;
        _closed = false;
        StartCarousel();
    }

    protected override void OnGameShown()
    {
        if (_closed) return;
        IconObject?.SetActive(true);
        crossButton?.SetActive(true);
        label?.SetActive(true);
    }

    /// <summary>Hides the icon, its close button and its label (the close button's press, and on disable).</summary>
    public override void HideIcons()
    {
        _closed = true;
        IconObject?.SetActive(false);
        crossButton?.SetActive(false);
        label?.SetActive(false);
    }

    /// <summary>The close button: hides the icon with the click sound.</summary>
    public void CloseIcons()
    {
        MainMenu.Click();
        HideIcons();
    }

    /// <summary>The icon's press: the "More games" panel for this icon's list.</summary>
    public void CustomNativeIconClicked()
    {
        MainMenu.Click();
        Registry?.ShowCustomNativePanel(customPrmotionalListNo);
    }
}
