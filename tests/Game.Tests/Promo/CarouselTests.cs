/*
 * Tests how promoted games are shown: the catalogue's icon, the native icon loader, the panel of
 * cards and the trigger that picks a list. xUnit makes a new instance for each case, so every case
 * gets its own Harness and PromoRig, with the promotion flag switched on in the constructor. The
 * rig supplies two lists, 0 and 1, and its Arrive call stands for pictures of the named games
 * coming in. Tests then step frames and read which image is active, which game number is reported
 * and which link is set.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Promo;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Tests.Promo;

/// <summary>The catalogue's rotating icon and the native loaders' carousel on the headless game's clock (60 frames a second).</summary>
public sealed class CarouselTests : IDisposable
{
    /// <summary>
    /// The field initializer makes the game before the constructor body runs, and the rig is built
    /// on that running game.
    /// </summary>
    readonly Harness _game = new();
    readonly PromoRig _rig;

    public CarouselTests()
    {
        _rig = new PromoRig(_game);
        PromoRig.Flag(true);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Which game is up at each whole second for the given seconds: the shown image's index + 1 (0: none).</summary>
    List<int> Watch(Func<int> shown, int seconds)
    {
        // Each sample is taken before its 60 frames run, so the first entry is the state at second
        // 0 and the game ends one second after the last sample.
        var seen = new List<int>();
        for (var s = 0; s < seconds; s++)
        {
            seen.Add(shown());
            _game.Step(60);
        }
        return seen;
    }

    /// <summary>
    /// FindIndex gives -1 when no image is active, which the added 1 turns into 0. With several
    /// active it reports the first.
    /// </summary>
    static int ActiveImage(Image[] images) => Array.FindIndex(images, i => i.SceneObject.ActiveSelf) + 1;

    /// <summary>
    /// Started with showIcons the icon goes 1, 2, 3 and back to 1, four samples each, without
    /// reaching 4 or 5. Started at game 4 it goes on to 5 and then 1. Both rows stop on game 2, so
    /// one link check serves both.
    /// </summary>
    [Theory]
    [InlineData("showIcons", new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 1, 1, 1, 1, 2 })]
    [InlineData("ChangeGame4", new[] { 4, 4, 4, 4, 5, 5, 5, 5, 1, 1, 1, 1, 2 })]
    public void The_catalogue_icon_rotates_every_4_s_in_its_order(string start, int[] games)
    {
        var catalogue = _rig.Catalogues[0];
        if (start == "showIcons") catalogue.showIcons();
        else catalogue.ChangeGame4();

        var seen = Watch(() => ActiveImage(catalogue.GameImageArray), games.Length);

        Assert.Equal(games, seen);
        Assert.Equal(PromoRig.Link(0, 2), catalogue.GenaricURL);
    }

    [Fact]
    public void With_only_pictures_1_and_3_the_icon_alternates_between_them_hopping_over_the_rest()
    {
        _rig.Arrive(0, 1, 3);
        var icon = _rig.Loader<CustomNativeAdAutoLoader>(0);
        var changes = new List<(int Game, float At)>();
        var start = Time.time;
        for (var f = 0; f < 60 * 20; f++)
        {
            // Notes a game when it differs from the last one noted, so a hop that reported 2, 4, 5
            // or 0 even for one frame would show up as an extra entry.
            if (changes.Count == 0 || changes[^1].Game != icon.ShownGame) changes.Add((icon.ShownGame, Time.time - start));
            _game.Step();
        }

        // The changes fall at about 0, 4.2, 8.6, 12.8 and 17.2 s. The next would come at 21.6 s,
        // after the 20 s watched, so the icon is up when the loop ends.
        Assert.Equal([1, 3, 1, 3, 1], changes.Select(c => c.Game).Take(5));
        // 1 for 4 s, a 0.2 s hop over 2; 3 for 4 s, hops over 4 and 5.
        Assert.InRange(changes[1].At - changes[0].At, 4.15f, 4.25f);
        Assert.InRange(changes[2].At - changes[1].At, 4.35f, 4.45f);
        Assert.True(icon.IconObject!.ActiveSelf);
        Assert.Equal(PromoRig.Link(0, icon.ShownGame), icon.GenaricURL);
    }

    [Fact]
    public void Disabling_the_icon_mid_cycle_and_enabling_it_again_leaves_exactly_one_carousel_running()
    {
        _rig.Arrive(0, 1, 2, 3, 4, 5);
        var icon = _rig.Loader<CustomNativeAdAutoLoader>(0);
        // 150 frames are 2.5 s, inside the first 4 s turn, so the carousel is stopped while it
        // waits for its next change.
        _game.Step(150);
        icon.SceneObject.SetActive(false);
        Assert.False(icon.IconObject!.ActiveSelf);
        _game.Step(30);
        icon.SceneObject.SetActive(true);
        icon.showIcons(); // a second start on top of the one the enable made

        var changes = 0;
        var last = icon.ShownGame;
        for (var f = 0; f < 60 * 12; f++)
        {
            _game.Step();
            if (icon.ShownGame != last) changes++;
            last = icon.ShownGame;
        }
        // The changes come at 4, 8 and 12 s. A chain left over from before the disabling would be
        // out of step with the new one and raise the count.
        Assert.Equal(3, changes); // one chain: a change every 4 s
    }

    [Fact]
    public void The_icon_stays_hidden_with_the_flag_off_or_no_network_and_comes_up_when_the_flag_arrives()
    {
        _rig.Arrive(0, 1, 2, 3);
        PromoRig.Flag(false);
        var icon = _rig.Loader<CustomNativeAdAutoLoader>(0);
        _game.Step(300);
        Assert.False(icon.IconObject!.ActiveSelf);

        // The network goes away before the flag comes on, so the second wait tests the network
        // condition by itself.
        var network = new ManualNetworkStatus(false);
        _game.Runtime.Network = network;
        PromoRig.Flag(true);
        _game.Step(300);
        Assert.False(icon.IconObject.ActiveSelf);

        network.IsReachable = true;
        // The loader is not enabled again or called; it has to notice the network on its own
        // within 1.5 s.
        _game.Step(90);
        Assert.True(icon.IconObject.ActiveSelf);
    }

    [Fact]
    public void The_icon_shows_nothing_until_a_picture_arrives_and_then_picks_it_up()
    {
        var icon = _rig.Loader<CustomNativeAdAutoLoader>(1);
        _game.Step(300);
        Assert.False(icon.IconObject!.ActiveSelf);
        Assert.Equal(0, icon.ShownGame);

        // Game 2 of list 1 arrives while game 1 has no picture, so the icon must pass over 1 and
        // begin at 2.
        _rig.Arrive(1, 2);
        _game.Step(90);
        Assert.True(icon.IconObject.ActiveSelf);
        Assert.Equal(2, icon.ShownGame);
        Assert.Equal(PromoRig.Link(1, 2), icon.GenaricURL);
    }

    /// <summary>
    /// Both components start on list 0, so 5 or -1 alone ends at 0. After a valid 1, the numbers 5
    /// and 2 leave 1 in use, while 0 switches back.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 5 }, 0)]
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { 1, 5 }, 1)]
    [InlineData(new[] { 1, 2 }, 1)]
    [InlineData(new[] { 1, 0 }, 0)]
    public void Only_list_numbers_0_and_1_are_taken_any_other_keeps_the_list_in_use(int[] given, int used)
    {
        _rig.Arrive(0, 1);
        _rig.Arrive(1, 1);
        var icon = _rig.Loader<CustomNativeAdAutoLoader>(0, active: false);
        var trigger = new SceneObject("Trigger").AddComponent<ShowNativeChartboost>();
        trigger.SceneObject.SetActive(false);
        foreach (var list in given)
        {
            // The number is read when the object is enabled, so it is set while inactive and each
            // round switches the object on and off.
            icon.customPrmotionalListNo = list;
            icon.SceneObject.SetActive(true);
            icon.SceneObject.SetActive(false);
            trigger.customPrmotionalListNo = list;
            trigger.SceneObject.SetActive(true);
            trigger.SceneObject.SetActive(false);
        }
        Assert.Equal(used, icon.listNoToGo);
        Assert.Equal(used, trigger.listNoToGo);
        Assert.Equal(PromoRig.Link(used, 1), icon.Game1UrlWithoutInternet);
        Assert.True(CustomCrossPromotionalReferenceContainer.IsListNumber(used));
    }

    /// <summary>
    /// The id counts from 0 and the game from 1, so id 3 opens game 4. A game of 0 in a row means
    /// that no page may open, as for id 4, the fifth card.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void A_card_opens_the_store_page_of_games_1_to_4_only(int id, int game)
    {
        // The recorder takes the place of the launcher, so the address is kept in a list and no
        // browser starts.
        var links = new LinkRecorder();
        ExternalLinks.Launcher = links;
        var panel = _rig.Loader<CustomNativeAdvanceAdAutoLoader>(1);

        panel.ShowGameWithId(id);

        Assert.Equal(game == 0 ? [] : [ExternalLinks.DesktopAddress(PromoRig.Link(1, game))], links.Opened);
    }

    [Fact]
    public void The_panel_fills_the_texts_it_has_and_shows_pictures_as_they_arrive()
    {
        var panel = _rig.Loader<CustomNativeAdvanceAdAutoLoader>(1, p =>
        {
            // The panel gets three name slots and one description slot, and has to fill just those
            // without running past either array.
            p.GameNamesArray = [.. Enumerable.Range(0, 3).Select(i => new SceneObject($"Name{i}").AddComponent<Text>())];
            p.GameDescriptionArray = [new SceneObject("Description").AddComponent<Text>()];
        });
        _game.Step();
        Assert.Equal(["A", "B", "C"], panel.GameNamesArray.Select(t => t.text));
        Assert.Equal("a", panel.GameDescriptionArray[0].text);
        Assert.All(panel.GameImageArray, i => Assert.False(i.SceneObject.ActiveSelf));

        _rig.Arrive(1, 1, 2);
        _game.Step(70);
        Assert.Equal([true, true, false, false, false], panel.GameImageArray.Select(i => i.SceneObject.ActiveSelf));
        Assert.False(panel.AllImagesToDownloaded());
        _rig.Arrive(1, 3, 4);
        _game.Step(70);
        // Four pictures count as all of them, although the panel has five image slots; the fifth
        // stays hidden.
        Assert.True(panel.AllImagesToDownloaded());
        Assert.Equal(4, panel.GameImageArray.Count(i => i.SceneObject.ActiveSelf));
    }
}
