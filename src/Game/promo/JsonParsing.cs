using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Promo;

/// <summary>
/// One promotion list's catalogue of the studio's other games: on its first frame it downloads, side by
/// side and once, the links document (store links of games 1–4), the names document (names and
/// descriptions of games 1–4) and one picture per game, one picture at a time. Until something arrives
/// (or when it never does) the configured values stand. It can also show a rotating icon of its own that
/// opens the shown game's store page. What it downloaded lives on the component; pictures are released
/// with it.
/// </summary>
public sealed class JsonParsing : Behaviour
{
    /// <summary>Seconds of game time each game of the rotating icon stays up.</summary>
    public const float RotationSeconds = 4f;

    public string ServerUrlForLinks = "";
    public string ServerUrlForNameAndDescription = "";
    public string Game1UrlWithoutInternet = "";
    public string Game2UrlWithoutInternet = "";
    public string Game3UrlWithoutInternet = "";
    public string Game4UrlWithoutInternet = "";
    public string Game5UrlWithoutInternet = "";
    public string[] GameImagesURLs = [];
    public Image[] GameImageArray = [];
    public SceneObject? IconObject;
    public string GenaricURL = "";
    public string[] gameNames = [];
    public string[] gameDescriptions = [];

    readonly List<PictureDecode> _decoding = [];
    readonly HashSet<Texture> _downloaded = [];

    /// <summary>Pictures that have arrived so far (this start).</summary>
    public int PicturesArrived { get; private set; }

    /// <summary>Whether each of the three downloads has ended (however it ended): links, names, pictures.</summary>
    public bool LinksDone { get; private set; }
    public bool NamesDone { get; private set; }
    public bool PicturesDone { get; private set; }

    protected override void Start()
    {
        LogExtensions.Log("start from json parsing", SceneObject);
        StartRoutine(DownloadLinks());
        StartRoutine(DownloadNames());
        StartRoutine(DownloadImages());
    }

    /// <summary>Starts the picture download again (each position is fetched again in order).</summary>
    public void DownloadImagesHandler() => StartRoutine(DownloadImages());

    // ----- downloads ----------------------------------------------------------------------------

    IEnumerator DownloadLinks()
    {
        try
        {
            if (!Reachability.IsReachable) yield break;
            yield return PromoDownload.Document<Credentials>(ServerUrlForLinks, ApplyLinks, SceneObject);
        }
        finally
        {
            LinksDone = true;
        }
    }

    /// <summary>Games 1–4 take the document's links; a member the document leaves out keeps its link.</summary>
    void ApplyLinks(Credentials links)
    {
        Game1UrlWithoutInternet = links.Gameurl1 ?? Game1UrlWithoutInternet;
        Game2UrlWithoutInternet = links.Gameurl2 ?? Game2UrlWithoutInternet;
        Game3UrlWithoutInternet = links.Gameurl3 ?? Game3UrlWithoutInternet;
        Game4UrlWithoutInternet = links.Gameurl4 ?? Game4UrlWithoutInternet;
    }

    IEnumerator DownloadNames()
    {
        try
        {
            if (!Reachability.IsReachable) yield break;
            yield return PromoDownload.Document<NamesAndDescription>(ServerUrlForNameAndDescription, ApplyNames, SceneObject);
        }
        finally
        {
            NamesDone = true;
        }
    }

    /// <summary>Slots 0–3 take the document's names and descriptions; a member left out keeps its slot.</summary>
    void ApplyNames(NamesAndDescription names)
    {
        SetSlot(gameNames, 0, names.GameName1);
        SetSlot(gameDescriptions, 0, names.GameDesc1);
        SetSlot(gameNames, 1, names.GameName2);
        SetSlot(gameDescriptions, 1, names.GameDesc2);
        SetSlot(gameNames, 2, names.GameName3);
        SetSlot(gameDescriptions, 2, names.GameDesc3);
        SetSlot(gameNames, 3, names.GameName4);
        SetSlot(gameDescriptions, 3, names.GameDesc4);
    }

    static void SetSlot(string[] slots, int index, string? value)
    {
        if (value is not null && index < slots.Length) slots[index] = value;
    }

    IEnumerator DownloadImages()
    {
        PicturesDone = false;
        try
        {
            if (!Reachability.IsReachable)
            {
                LogExtensions.Log("internet is not available for images downloading", SceneObject);
                yield break;
            }
            for (var i = 0; i < GameImagesURLs.Length; i++)
            {
                var position = i;
                yield return PromoDownload.Picture(GameImagesURLs[i], _decoding, texture => Place(position, texture), SceneObject);
            }
        }
        finally
        {
            PicturesDone = true;
        }
    }

    void Place(int position, Texture texture)
    {
        if (position >= GameImageArray.Length || GameImageArray[position] is not { IsDestroyed: false } image)
        {
            texture.Release();
            return;
        }
        if (image.sprite is { } old && _downloaded.Remove(old)) old.Release();
        image.sprite = texture;
        _downloaded.Add(texture);
        PicturesArrived++;
    }

    /// <summary>The picture of game <paramref name="index"/> (0-based) when it has one.</summary>
    public Texture? Picture(int index) => index >= 0 && index < GameImageArray.Length ? GameImageArray[index]?.sprite : null;

    /// <summary>The store link of game <paramref name="game"/> (1–5); empty for any other number.</summary>
    public string Link(int game) => game switch
    {
        1 => Game1UrlWithoutInternet,
        2 => Game2UrlWithoutInternet,
        3 => Game3UrlWithoutInternet,
        4 => Game4UrlWithoutInternet,
        5 => Game5UrlWithoutInternet,
        _ => "",
    };

    protected override void OnDestroy()
    {
        foreach (var decode in _decoding) decode.Abandon();
        _decoding.Clear();
        foreach (var texture in _downloaded) texture.Release();
        _downloaded.Clear();
    }

    // ----- the rotating icon --------------------------------------------------------------------

    /// <summary>With a network, shows the icon and starts the rotation at game 1.</summary>
    public void showIcons()
    {
        if (!Reachability.IsReachable) return;
        IconObject?.SetActive(true);
        ChangeGame1();
    }

    /// <summary>Hides the icon; the rotation keeps running.</summary>
    public void HideIcons() => IconObject?.SetActive(false);

    /// <summary>Opens the store page of the game the icon shows.</summary>
    public void ShowGame()
    {
        MainMenu.Click();
        LogExtensions.Log("GenaricURL" + GenaricURL, SceneObject);
        ExternalLinks.Open(GenaricURL);
    }

    public void ChangeGame1() => Step(nameof(ChangeGame1), 1, ChangeGame2);
    public void ChangeGame2() => Step(nameof(ChangeGame2), 2, ChangeGame3);
    public void ChangeGame3() => Step(nameof(ChangeGame3), 3, ChangeGame1);
    public void ChangeGame4() => Step(nameof(ChangeGame4), 4, ChangeGame5);
    public void ChangeGame5() => Step(nameof(ChangeGame5), 5, ChangeGame1);

    void Step(string name, int game, Action next)
    {
        LogExtensions.Log(name, SceneObject);
        GenaricURL = Link(game);
        EnableDisableImages(game - 1);
        Invoke(next, RotationSeconds);
    }

    /// <summary>Shows the image widget at <paramref name="EnableIndex"/> and hides the others.</summary>
    public void EnableDisableImages(int EnableIndex)
    {
        for (var i = 0; i < GameImageArray.Length; i++)
            GameImageArray[i]?.SceneObject.SetActive(i == EnableIndex);
    }
}
