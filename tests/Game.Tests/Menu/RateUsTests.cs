/*
 * Checks the rating dialog from the first star picked to the store page opening. The tests open it
 * through MenuDialogs, press its stars and buttons by pointer or key, and read the outcome from
 * the dialog, the run's clock and the list of opened links. Submitting starts a two-second
 * thank-you; only when that has run out does the dialog close and, for four or five stars, open
 * the store page. Closing the dialog earlier drops whatever was still pending.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Engagement;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Tests.Menu;

public class RateUsTests
{
    const string WebStorePage = "https://play.google.com/store/apps/details?id=" + Application.Identifier;

    static RateUsPannelHandler Dialog => MenuDialogs.Object("RateUs").GetComponent<RateUsPannelHandler>()!;

    /// <summary>
    /// Counts the stars whose lit picture is visible, which need not match the dialog's own number;
    /// the tests compare the two.
    /// </summary>
    static int LitStars() => Enumerable.Range(1, 5).Count(i => MenuDialogs.Shown($"RateUs/Box/Stars/Star{i}/Lit"));

    /// <summary>
    /// Three and four stars are the two sides of the limit for opening the store page. The
    /// thank-you and the closing are the same for all four ratings.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Submitting_thanks_for_two_seconds_then_closes_and_only_four_or_five_stars_open_the_store_page(int stars, bool toStore)
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        // Neither button is offered until a star has been picked.
        Assert.False(MenuDialogs.Shown("RateUs/Box/Rate"));
        Assert.False(MenuDialogs.Shown("RateUs/Box/NotNow"));

        menu.Click($"RateUs/Box/Stars/Star{stars}");
        Assert.Equal(stars, Dialog.givenStars);
        Assert.Equal(stars, LitStars());
        menu.Click("RateUs/Box/Rate");
        // Game time taken right after the click, as the start of the two seconds measured below.
        var submitted = menu.Game.Runtime.Clock.GameTime;
        Assert.True(MenuDialogs.Shown("RateUs/Thanks"));

        // Close to the end but not past it: the thank-you still stands and no link may have been
        // opened yet.
        menu.Wait(1.85f);
        Assert.True(MenuDialogs.Shown("RateUs/Thanks"));
        Assert.Empty(menu.Links.Opened);

        menu.Game.RunUntil(() => !MenuDialogs.Shown("RateUs"), 30, "the dialog closing");
        Assert.InRange(menu.Game.Runtime.Clock.GameTime - submitted, 1.99, 2.05);
        // ActiveSelf is read because the hidden dialog makes anything inside it count as not
        // shown. The thank-you has to be switched off itself, or it would be up again at the next
        // opening.
        Assert.False(MenuDialogs.Object("RateUs/Thanks").ActiveSelf);
        Assert.Equal(toStore ? [WebStorePage] : [], menu.Links.Opened);
        // One click for the star and one for Rate; closing by itself makes no sound.
        Assert.Equal(2, menu.Clicks);
        Assert.Empty(menu.Game.Errors);
    }

    /// <summary>
    /// Picking five and then two must put out stars three to five. Reopening clears both the lit
    /// stars and the stored number, and hides the two buttons again.
    /// </summary>
    [Fact]
    public void The_last_star_picked_decides_how_many_are_lit_and_the_dialog_starts_over_when_shown_again()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        menu.Click("RateUs/Box/Stars/Star5");
        menu.Click("RateUs/Box/Stars/Star2");
        Assert.Equal(2, LitStars());
        Assert.True(MenuDialogs.Shown("RateUs/Box/Stars/Star1/Lit") && MenuDialogs.Shown("RateUs/Box/Stars/Star2/Lit"));
        Assert.Equal(2, Dialog.givenStars);
        Assert.True(MenuDialogs.Shown("RateUs/Box/Rate"));

        menu.Click("RateUs/Box/NotNow");
        Assert.False(MenuDialogs.Shown("RateUs"));
        menu.Open("RateUs");
        Assert.Equal((0, 0), (LitStars(), Dialog.givenStars));
        Assert.False(MenuDialogs.Shown("RateUs/Box/Rate"));
        Assert.False(MenuDialogs.Shown("RateUs/Box/NotNow"));
    }

    /// <summary>
    /// The thank-you runs on scaled time, so ten seconds of waiting do not count while the scale is
    /// 0. Once it is back at 1, the two seconds pass and the link opens.
    /// </summary>
    [Fact]
    public void A_stopped_clock_holds_the_thank_you()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        menu.Click("RateUs/Box/Stars/Star4");
        menu.Click("RateUs/Box/Rate");
        Time.timeScale = 0f;
        menu.Wait(10f);
        Assert.True(MenuDialogs.Shown("RateUs/Thanks"));
        Assert.Empty(menu.Links.Opened);

        Time.timeScale = 1f;
        menu.Wait(2.1f);
        Assert.False(MenuDialogs.Shown("RateUs"));
        Assert.Equal([WebStorePage], menu.Links.Opened);
    }

    [Fact]
    public void Closing_during_the_thank_you_drops_the_store_page_and_a_later_visit_is_not_cut_short()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        menu.Click("RateUs/Box/Stars/Star5");
        menu.Click("RateUs/Box/Rate");
        menu.Wait(1f);
        menu.Tap(Key.Escape);                                 // the thank-you covers the buttons; the way back still works
        Assert.False(MenuDialogs.Shown("RateUs"));

        menu.Open("RateUs");
        // Longer than the two-second thank-you, so a countdown left over from the first visit
        // would close the dialog within this wait.
        menu.Wait(3f);
        Assert.True(MenuDialogs.Shown("RateUs"));
        Assert.Empty(menu.Links.Opened);
    }

    /// <summary>
    /// The first Right only brings the focus to star 1; three more reach star 4, which is enough
    /// for one store link.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_moves_across_the_stars_picks_one_and_submits()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        menu.Tap(Key.Right);                                  // the first key brings the focus into the dialog
        Assert.Same(MenuDialogs.Object("RateUs/Box/Stars/Star1").GetComponent<Button>(), menu.Focused);
        menu.Tap(Key.Right);
        menu.Tap(Key.Right);
        menu.Tap(Key.Right);
        menu.Tap(Key.Enter);
        Assert.Equal(4, Dialog.givenStars);
        menu.Tap(Key.Down);
        Assert.Same(MenuDialogs.Object("RateUs/Box/Rate").GetComponent<Button>(), menu.Focused);
        menu.Tap(Key.Enter);
        menu.Wait(2.1f);
        Assert.False(MenuDialogs.Shown("RateUs"));
        Assert.Single(menu.Links.Opened);
    }

    [Fact]
    public void Escape_closes_the_dialog_before_any_star_is_picked_and_leaves_the_screen_behind_alone()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        menu.Tap(Key.Escape);
        Assert.False(MenuDialogs.Shown("RateUs"));
        Assert.Equal(0, menu.BackPresses);
        Assert.Equal(1, menu.Clicks);

        menu.Tap(Key.Escape);                                 // now the screen behind is in front again
        Assert.Equal(1, menu.BackPresses);
    }

    /// <summary>
    /// The fill is chosen each time the thank-you is switched on. Setting it to 0 beforehand makes
    /// a fill that was not renewed fall below the lowest allowed value.
    /// </summary>
    [Fact]
    public void The_rating_graphic_shows_a_fill_from_83_to_100_percent_anew_each_time()
    {
        using var menu = new MenuDialogs();
        menu.Open("RateUs");
        var thanks = MenuDialogs.Object("RateUs/Thanks");
        var image = MenuDialogs.Object("RateUs/Thanks/Box/Rating").GetComponent<Image>()!;
        var fills = new HashSet<float>();
        for (var i = 0; i < 50; i++)
        {
            image.fillAmount = 0f;
            thanks.SetActive(true);
            fills.Add(image.fillAmount);
            thanks.SetActive(false);
        }
        Assert.All(fills, f => Assert.InRange(f, RatingPngSetter.LowestFill, 1f));
        // Equal fills collapse in the set, so more than 40 entries out of 50 rounds means the
        // value really varies.
        Assert.True(fills.Count > 40, $"only {fills.Count} different fills");
    }

    [Fact]
    public void The_store_page_is_this_applications_own()
    {
        Assert.Equal("market://details?id=com.ridgehaul.game", ExternalLinks.StorePage());
    }
}
