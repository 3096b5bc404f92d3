/*
 * Runs the Boot scene with different stored preferences to see whether the game waits for a
 * consent answer or goes on to the menu. Two answers are kept apart: the game's own panel writes
 * two preference keys, while the ad network's form has a status of its own. A first launch needs
 * both answered here, and a returning player is set up by writing all three values before the
 * scene loads. The last test covers the button that opens the ads debug panel.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Ads;

public class ConsentTests
{
    const string Panel = "Canvas/Consent";

    [Theory]
    [InlineData("Agree", 1)]
    [InlineData("NoThanks", 0)]
    public void On_the_first_launch_the_game_waits_for_an_answer_and_either_answer_goes_on_to_the_menu(string button, int consent)
    {
        using var game = new Harness(consentAnswered: false).Load("Boot");
        game.Step(120);
        var panel = Find.Object(Panel)!;
        Assert.True(panel.ActiveInHierarchy);
        // The loading screen has not started, with time running or not: nothing loads until the answer.
        Time.timeScale = 1f;
        game.Step(180);
        Assert.False(game.SceneLoaded("MainMenu"));
        // Tests for the key's absence, since a stored 0 could not be told from a missing key by
        // reading its value.
        Assert.False(game.Runtime.Preferences.HasKey(SetUserAccessValueForAdNetworkds.IsConsentSettedKey));

        // The ad network's own form is up as well (over everything); the player answers it too.
        Assert.NotNull(ConsentForm.Shown);
        ConsentForm.Shown!.Consent();
        game.Click(Find.Object(Panel + "/" + button)!, button);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(1, game.Runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey));
        // A refusal also counts as answered: NoThanks stores 1 in the key above and 0 here.
        Assert.Equal(consent, game.Runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.ConsentValueKey));
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 240, "the main menu after the answer");
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_returning_player_goes_straight_to_loading_whatever_the_stored_answer()
    {
        using var game = new Harness(consentAnswered: false);
        game.Runtime.Preferences.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);
        // A stored refusal, the case most easily mistaken for no answer; the panel must still stay
        // away.
        game.Runtime.Preferences.SetInt(SetUserAccessValueForAdNetworkds.ConsentValueKey, 0);
        game.Runtime.Preferences.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained);
        game.Load("Boot");
        game.Step();
        Assert.False(Find.Object(Panel)!.ActiveInHierarchy);
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 240, "the main menu");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, game.Runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.ConsentValueKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debugger_button_opens_the_ads_debug_panel_with_its_own_button_or_the_one_beside_it(bool assigned)
    {
        using var game = new Harness();
        var holder = new SceneObject("Debugger");
        // Kept inactive until _button has its value, so whatever runs on activation already finds
        // the assignment.
        holder.SetActive(false);
        var beside = holder.AddComponent<Button>();
        var own = new SceneObject("Own").AddComponent<Button>();
        holder.AddComponent<ShowMediationDebugger>()._button = assigned ? own : null;
        holder.SetActive(true);
        var opened = 0;
        void Opened() => opened++;
        AdsDebugPanel.Toggled += Opened;
        try
        {
            beside.Click();
            own.Click();
            // Both buttons were clicked, so a count of one means that just one of them is wired
            // up.
            Assert.Equal(1, opened);
        }
        finally
        {
            // The event is static and would keep the handler beyond this test, so it is removed
            // even when the assertion fails.
            AdsDebugPanel.Toggled -= Opened;
        }
    }
}
