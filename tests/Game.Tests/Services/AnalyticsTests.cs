/*
 * Plays levels and the consent panel on a headless game and compares the analytics events waiting
 * in the uploader's queue with the expected lines. Offline mode is switched on before each test
 * and reset after it, because the publisher address is static and would leak into other tests.
 * Queued turns each event into one line of text, so a test can compare a whole sequence at once.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Game.Tests.Gameplay;
using Ridgehaul.Platform.Analytics;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>The game's analytics events as they are queued, from real levels and Boot's consent panel (offline, so nothing is sent).</summary>
public sealed class AnalyticsTests : IDisposable
{
    public AnalyticsTests() => PublisherAddress.Offline = true;

    public void Dispose() => PublisherAddress.Reset();

    /// <summary>
    /// Unused fields come out empty: one in the middle leaves two spaces, which become one, and one
    /// at the end is trimmed. A start event without a value thus reads "progression start LevelNo3
    /// 2", with the mode last.
    /// </summary>
    static List<string> Queued(Runtime runtime) =>
        runtime.Service<AnalyticsUploader>().Queued(20).Select(e => $"{e.Kind} {e.Status} {e.Name} {e.Value} {e.Mode}".Replace("  ", " ").Trim()).ToList();

    [Theory]
    [InlineData(0, 0, true, "complete")]
    [InlineData(2, 3, false, "fail")]
    public void A_level_sends_its_start_and_its_outcome_named_after_its_index_with_its_mode(int mode, int level, bool win, string outcome)
    {
        using var game = LevelRun.Flat($"{mode}_Level{level}");
        game.Start(mode, level);
        // Events are queued only once analytics has started, so both it and the level must be
        // ready before the outcome is forced.
        game.RunUntil(() => game.Manager.levelInfo is not null && GameAnalytics.IsInitialized, 5f, "the level start");
        if (win) game.Manager.MissionComplete();
        else game.Manager.MissionFail(0);
        // A second outcome after the first must add nothing: the queue below still holds one start
        // and one outcome.
        game.Manager.MissionFail(1);
        game.Step(2);
        Assert.Equal([$"progression start LevelNo{level} {mode}", $"progression {outcome} LevelNo{level} {mode}"], Queued(game.Runtime));
    }

    [Fact]
    public void The_design_events_carry_their_names_and_values()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.RunUntil(() => GameAnalyticsController.instance is not null && GameAnalytics.IsInitialized, 5f, "analytics");
        GameAnalyticsController.instance!.UnlockOneWeaponOrVehicleOrPlayer(3, 1500, 2);
        GameAnalyticsController.instance.ShowCustomEvent();
        // Filtered to design events, since starting the level queues progression events too.
        Assert.Equal(["design playerpurchaselevel:3:coins:1500 2", "design world1:kill:robot:laser 0"], Queued(game.Runtime).Where(e => e.StartsWith("design")));
    }

    [Fact]
    public void Analytics_starts_only_once_the_first_launch_panel_is_answered_and_a_second_controller_goes_away()
    {
        using var game = new Harness(consentAnswered: false).Load("Boot");
        // Sixty frames with the panel unanswered show that analytics is waiting for the answer and
        // is not just slow to start.
        game.Step(60);
        Assert.False(GameAnalytics.IsInitialized);
        // Even a refusal counts as an answer and lets analytics start.
        Ridgehaul.Game.Ads.SetUserAccessValueForAdNetworkds.instance!.SetConsentToNo();
        game.RunUntil(() => GameAnalytics.IsInitialized, 120, "analytics starting after the answer");

        var first = GameAnalyticsController.instance!;
        var second = new SceneObject("Another").AddComponent<GameAnalyticsController>();
        game.Step(2);
        // The later controller destroys itself, so the static instance and the level services keep
        // pointing at the first.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameAnalyticsController.instance);
        Assert.Same(first, Ridgehaul.Game.Level.LevelServices.Analytics);
    }
}
