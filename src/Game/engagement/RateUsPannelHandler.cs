using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Engagement;

/// <summary>
/// The rating dialog: the player picks one to five stars and submits. Everyone is thanked; only a rating
/// above <see cref="StoreThreshold"/> stars then leads to this game's store page. The dialog starts over
/// (no stars, no buttons) every time it is shown, and nothing is stored.
/// </summary>
public sealed class RateUsPannelHandler : Behaviour
{
    /// <summary>Game seconds the thank-you window stays before the dialog closes.</summary>
    public const float ThanksSeconds = 2f;

    /// <summary>Ratings above this many stars are sent on to the store page.</summary>
    public const int StoreThreshold = 3;

    /// <summary>The lit star images, first star first.</summary>
    public List<SceneObject> stars = [];
    public SceneObject? rateUsButton;
    public SceneObject? notNowButton;
    public SceneObject? thanksToRateUsWindow;
    public int givenStars;

    bool _submitted;

    protected override void OnEnable()
    {
        _submitted = false;
        givenStars = 0;
        rateUsButton?.SetActive(false);
        notNowButton?.SetActive(false);
        thanksToRateUsWindow?.SetActive(false);
        ShowStars(0);
    }

    // A submitted rating that has not finished its thank-you yet ends with the dialog: closing it early
    // never opens the store later, nor closes the dialog the next time it is shown.
    protected override void OnDisable() => CancelInvoke();

    public void StarClicked(int starNo)
    {
        MainMenu.Click();
        if (_submitted) return;
        givenStars = Math.Clamp(starNo, 0, stars.Count);
        ShowStars(givenStars);
        rateUsButton?.SetActive(true);
        notNowButton?.SetActive(true);
    }

    public void RateUsButtonClicked()
    {
        MainMenu.Click();
        if (_submitted || givenStars == 0) return;
        _submitted = true;
        thanksToRateUsWindow?.SetActive(true);
        Invoke(givenStars > StoreThreshold ? AfterRateUsContinued : AfterRateUsNotContinued, ThanksSeconds);
    }

    public void NotNowButtonClicked()
    {
        MainMenu.Click();
        Close();
    }

    public void AfterRateUsNotContinued() => Close();

    public void AfterRateUsContinued()
    {
        Close();
        ExternalLinks.Open(ExternalLinks.StorePage());
    }

    void Close()
    {
        thanksToRateUsWindow?.SetActive(false);
        SceneObject.SetActive(false);
    }

    void ShowStars(int count)
    {
        for (var i = 0; i < stars.Count; i++) stars[i]?.SetActive(i < count);
    }
}
