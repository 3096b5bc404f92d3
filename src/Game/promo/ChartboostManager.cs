using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Promo;

/// <summary>
/// A promotion list's full-screen promotion of one other game: a picture over a panel, an install button
/// and a close button. On its first frame it downloads the links document naming the featured game; when
/// that is this very application the second game is promoted instead, with its own picture, so the game
/// never advertises itself. <see cref="showchartBoost"/> shows the panel once a picture has arrived.
/// </summary>
public sealed class ChartboostManager : Behaviour
{
    public string serverlink = "";
    public string ChartboostImageLink = "";
    public string ChartboostSecondImageLink = "";
    public Image? ChartboostImage;
    public string GameURL = "";
    public SceneObject? ChartboostBg;
    public bool isImageDownloaded;
    public bool firstChartboostImageFlag = true;
    public int customPrmotionalListNo;
    public CustomCrossPromotionalReferenceContainer? customCrossPromotionalReferenceContainer;

    readonly List<PictureDecode> _decoding = [];
    Texture? _picture;

    /// <summary>Whether the links document has been read (the game is chosen).</summary>
    public bool DocumentRead { get; private set; }

    /// <summary>The address of the picture being shown or fetched: the featured game's or the second's.</summary>
    public string PictureLink => firstChartboostImageFlag ? ChartboostImageLink : ChartboostSecondImageLink;

    /// <summary>The address the shown picture came from (empty before one has arrived).</summary>
    public string ShownPictureLink { get; private set; } = "";

    protected override void Start() => StartRoutine(DownloadDocument());

    IEnumerator DownloadDocument()
    {
        if (!Reachability.IsReachable) yield break;
        yield return PromoDownload.Document<ChartBoostCredentials>(serverlink, Choose, SceneObject);
    }

    /// <summary>The featured game, unless it is this application: then the second game.</summary>
    void Choose(ChartBoostCredentials links)
    {
        if ((links.FirstGameBundleID ?? "") != Application.Identifier)
        {
            firstChartboostImageFlag = true;
            GameURL = links.Gameurl1 ?? "";
        }
        else
        {
            firstChartboostImageFlag = false;
            GameURL = links.Gameurl2 ?? "";
        }
        DocumentRead = true;
        StartRoutine(DownloadPicture());
    }

    /// <summary>Shows the promotion when its picture has arrived; otherwise fetches the picture and shows nothing now.</summary>
    public void showchartBoost()
    {
        if (!Reachability.IsReachable)
        {
            LogExtensions.Log("internet is not available", SceneObject);
            return;
        }
        if (isImageDownloaded)
        {
            ChartboostBg?.SetActive(true);
            return;
        }
        StartRoutine(DownloadPicture());
    }

    /// <summary>The install button: closes the promotion and opens the promoted game's store page.</summary>
    public void GoToPlayStore()
    {
        MainMenu.Click();
        ChartboostBg?.SetActive(false);
        ExternalLinks.Open(GameURL);
    }

    /// <summary>The close button (also Escape and gamepad B).</summary>
    public void CloseChartBoost()
    {
        MainMenu.Click();
        ChartboostBg?.SetActive(false);
    }

    IEnumerator DownloadPicture()
    {
        if (!Reachability.IsReachable)
        {
            LogExtensions.Log("internet is not available for images downloading", SceneObject);
            yield break;
        }
        var link = PictureLink;
        yield return PromoDownload.Picture(link, _decoding, texture => Place(texture, link), SceneObject);
    }

    void Place(Texture texture, string link)
    {
        // A picture asked for before the document chose the other game (this game's own) is not used.
        if (ChartboostImage is not { IsDestroyed: false } image || link != PictureLink)
        {
            texture.Release();
            return;
        }
        _picture?.Release();
        _picture = texture;
        image.sprite = texture;
        ShownPictureLink = link;
        isImageDownloaded = true;
    }

    protected override void OnDestroy()
    {
        foreach (var decode in _decoding) decode.Abandon();
        _decoding.Clear();
        _picture?.Release();
        _picture = null;
    }
}
