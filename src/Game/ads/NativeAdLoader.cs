using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Promo;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// What the two native promotion components share: the promotion list they show (0 or 1; any other
/// number keeps the list they had), the copy of that list's store links and pictures from its catalogue,
/// the carousel steps (4 s a game with a picture, 0.2 s hops over games without one, copying the
/// catalogue again on the way so that late pictures join) and the store-page actions. Every delay is a
/// delayed call in game time on the component, cancelled when it is disabled.
/// </summary>
public abstract class NativeAdLoader : Behaviour
{
    /// <summary>Seconds of game time a game with a picture stays up.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>Seconds of game time before the carousel moves past a game without a picture.</summary>
    public const float HopSeconds = 0.2f;

    /// <summary>Seconds between two looks for the catalogue's first four pictures.</summary>
    public const float RecheckSeconds = 1f;

    public int customPrmotionalListNo;
    public int listNoToGo;
    public Image[] GameImageArray = [];
    public SceneObject? IconObject;
    public string GenaricURL = "";
    public string Game1UrlWithoutInternet = "";
    public string Game2UrlWithoutInternet = "";
    public string Game3UrlWithoutInternet = "";
    public string Game4UrlWithoutInternet = "";
    public string Game5UrlWithoutInternet = "";

    // The carousel's steps and the picture check as delegates made once, so that the delayed calls of a
    // running carousel allocate nothing.
    readonly Action[] _steps;
    readonly Action _check;

    protected NativeAdLoader()
    {
        _steps = [ChangeGame1, ChangeGame2, ChangeGame3, ChangeGame4, ChangeGame5];
        _check = CheckForAllImagesToDownload;
    }

    /// <summary>The game (1–5) the carousel last showed; 0 before it has shown one.</summary>
    public int ShownGame { get; private set; }

    protected static CustomCrossPromotionalReferenceContainer? Registry => CustomCrossPromotionalReferenceContainer.instance;

    /// <summary>The catalogue of the list in use, when there is one.</summary>
    protected JsonParsing? Catalogue => Registry?.Catalogue(listNoToGo);

    protected override void OnEnable()
    {
        if (CustomCrossPromotionalReferenceContainer.IsListNumber(customPrmotionalListNo)) listNoToGo = customPrmotionalListNo;
        RecheckForData();
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        HideIcons();
    }

    /// <summary>Copies the list's store links and pictures (and, for the panel, names and descriptions) from its catalogue.</summary>
    public virtual void RecheckForData()
    {
        if (Catalogue is not { } catalogue) return;
        Game1UrlWithoutInternet = catalogue.Game1UrlWithoutInternet;
        Game2UrlWithoutInternet = catalogue.Game2UrlWithoutInternet;
        Game3UrlWithoutInternet = catalogue.Game3UrlWithoutInternet;
        Game4UrlWithoutInternet = catalogue.Game4UrlWithoutInternet;
        Game5UrlWithoutInternet = catalogue.Game5UrlWithoutInternet;
        var count = Math.Min(catalogue.GameImageArray.Length, GameImageArray.Length);
        for (var i = 0; i < count; i++)
            if (GameImageArray[i] is { IsDestroyed: false } own) own.sprite = catalogue.GameImageArray[i]?.sprite;
    }

    /// <summary>Whether the catalogue's pictures of games 1–4 have all arrived (game 5 is not looked at).</summary>
    public bool AllImagesToDownloaded()
    {
        if (Catalogue is not { } catalogue) return false;
        for (var i = 0; i < 4; i++)
            if (catalogue.Picture(i) is null) return false;
        return true;
    }

    /// <summary>Copies the catalogue and shows the icons; again every second until the first four pictures are there.</summary>
    public void CheckForAllImagesToDownload()
    {
        var done = AllImagesToDownloaded();
        RecheckForData();
        showIcons();
        if (!done) Invoke(_check, RecheckSeconds);
    }

    public abstract void showIcons();

    public abstract void HideIcons();

    // ----- carousel -----------------------------------------------------------------------------

    /// <summary>
    /// Starts the carousel at game 1. Every pending delayed call goes first, so exactly one carousel runs
    /// however often the icons are shown (a picture check that wants to run again schedules itself after).
    /// </summary>
    protected void StartCarousel()
    {
        CancelInvoke();
        ChangeGame1();
    }

    public void ChangeGame1() => Step(1);
    public void ChangeGame2() => Step(2);
    public void ChangeGame3() => Step(3);
    public void ChangeGame4() => Step(4);
    public void ChangeGame5() => Step(5);

    void Step(int game)
    {
        var next = _steps[game % 5];
        if (HasPicture(game - 1))
        {
            GenaricURL = Link(game);
            ShownGame = game;
            EnableDisableImages(game - 1);
            OnGameShown();
            Invoke(next, ShowSeconds);
            return;
        }
        if (game == 4) RecheckForData();
        Invoke(next, HopSeconds);
        if (game == 5) RecheckForData();
    }

    /// <summary>Called when a carousel step has put a game's picture up.</summary>
    protected virtual void OnGameShown() { }

    protected bool HasPicture(int index) =>
        index >= 0 && index < GameImageArray.Length && GameImageArray[index] is { IsDestroyed: false, sprite: { IsReleased: false } };

    /// <summary>Shows the image at <paramref name="EnableIndex"/> and hides all the others.</summary>
    public void EnableDisableImages(int EnableIndex)
    {
        for (var i = 0; i < GameImageArray.Length; i++)
            GameImageArray[i]?.SceneObject.SetActive(i == EnableIndex);
    }

    // ----- actions ------------------------------------------------------------------------------

    /// <summary>The store link of game 1–5 as last copied.</summary>
    public string Link(int game) => game switch
    {
        1 => Game1UrlWithoutInternet,
        2 => Game2UrlWithoutInternet,
        3 => Game3UrlWithoutInternet,
        4 => Game4UrlWithoutInternet,
        5 => Game5UrlWithoutInternet,
        _ => "",
    };

    /// <summary>Opens the store page of the game on show.</summary>
    public void ShowGame()
    {
        MainMenu.Click();
        LogExtensions.Log("GenaricURL" + GenaricURL, SceneObject);
        ExternalLinks.Open(GenaricURL);
    }

    /// <summary>Opens the store page of game <paramref name="id"/> + 1 for an id of 0–3; any other id does nothing.</summary>
    public void ShowGameWithId(int id)
    {
        if (id is < 0 or > 3) return;
        MainMenu.Click();
        ExternalLinks.Open(Link(id + 1));
    }
}
