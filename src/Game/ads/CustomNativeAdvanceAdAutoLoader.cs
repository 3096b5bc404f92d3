using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The larger "More games" panel: every game of a list with its picture, name and description and a
/// button to its store page, filled from the list's catalogue when it opens and again every second until
/// the first four pictures have arrived. The registry opens it for a list; it does not look at the
/// server's promotion switch.
/// </summary>
public sealed class CustomNativeAdvanceAdAutoLoader : NativeAdLoader
{
    public Text[] GameNamesArray = [];
    public Text[] GameDescriptionArray = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        showIcons();
        Invoke(CheckForAllImagesToDownload, RecheckSeconds);
    }

    public override void RecheckForData()
    {
        base.RecheckForData();
        if (Catalogue is not { } catalogue) return;
        for (var i = 0; i < catalogue.gameNames.Length && i < GameNamesArray.Length; i++)
            if (GameNamesArray[i] is { IsDestroyed: false } name) name.text = catalogue.gameNames[i];
        for (var i = 0; i < catalogue.gameDescriptions.Length && i < GameDescriptionArray.Length; i++)
            if (GameDescriptionArray[i] is { IsDestroyed: false } description) description.text = catalogue.gameDescriptions[i];
    }

    /// <summary>With a network: the panel's content and every picture that has arrived.</summary>
    public override void showIcons()
    {
        if (!Reachability.IsReachable) return;
        IconObject?.SetActive(true);
        for (var i = 0; i < GameImageArray.Length; i++)
            if (HasPicture(i)) GameImageArray[i].SceneObject.SetActive(true);
    }

    public override void HideIcons() => IconObject?.SetActive(false);

    /// <summary>The panel's close button (also Escape and gamepad B): the panel goes, with the list's promotion trigger inside it.</summary>
    public void ClosePanel()
    {
        MainMenu.Click();
        SceneObject.SetActive(false);
    }
}
