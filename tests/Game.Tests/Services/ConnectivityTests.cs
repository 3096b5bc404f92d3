/*
 * Tests two separate parts: the ping check, which gives one verdict per request, and the watch
 * that freezes a level while the network is gone. The ping tests replace the runtime's pinger with
 * a scripted one, so the test decides when and whether an echo comes. The watch test swaps in a
 * manual network status and steps long enough for the watch to poll it. Time.timeScale is shared
 * by the whole game, and both the time-out and the freeze depend on it.
 */
using System.Net;
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>The ping check's verdict and the connectivity watch of the gameplay scene.</summary>
public sealed class ConnectivityTests
{
    /// <summary>
    /// The rows sit on the limits: 319 ms passes and 320 fails, a wait of 0.99 of 1 passes and a
    /// wait equal to the time-out fails even with a 10 ms echo. An echo of -1 means no answer and
    /// is refused although it is below 320.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 319, true)]
    [InlineData(0f, 1f, 320, false)]
    [InlineData(0.99f, 1f, 0, true)]
    [InlineData(1f, 1f, 10, false)]
    [InlineData(0f, 1f, -1, false)]
    public void Usable_means_answered_below_the_time_out_within_319_ms(float waited, float timeOut, int echoMs, bool usable) =>
        Assert.Equal(usable, CheckInternetConnectivity.Verdict(waited, timeOut, echoMs));

    static (Harness Game, CheckInternetConnectivity Check) Checker(ScriptedPinger pinger)
    {
        // The pinger is replaced before the check exists, so no request can reach the default one.
        // The caller must dispose the returned game.
        var game = new Harness();
        game.Runtime.Pinger = pinger;
        var check = new SceneObject("Check").AddComponent<CheckInternetConnectivity>();
        check.pingAddress = "127.0.0.1";
        game.Step();
        return (game, check);
    }

    [Theory]
    [InlineData(319L, true)]
    [InlineData(320L, false)]
    public void A_ping_answered_in_time_is_judged_by_its_echo_time_and_a_second_check_meanwhile_is_dropped(long echo, bool usable)
    {
        var pinger = new ScriptedPinger(echo);
        var (game, check) = Checker(pinger);
        using (game)
        {
            var verdicts = new List<(bool, int)>();
            check.CheckInternetConnection((ok, ping) => verdicts.Add((ok, ping.time)));
            // If this second request were served, it would add an entry with -2 and break the
            // comparison below.
            check.CheckInternetConnection((ok, ping) => verdicts.Add((!ok, -2)));
            game.Step(10);
            // The pinger holds its answer until Release, so the check stays busy and has no
            // verdict yet.
            Assert.Empty(verdicts);
            Assert.True(check.busy);
            pinger.Release();
            game.RunUntil(() => verdicts.Count > 0, 600, "the verdict");
            game.Step(5);
            Assert.Equal([(usable, (int)echo)], verdicts);
            Assert.False(check.busy);
            Assert.Equal(0f, check.tempTime);
            // One address asked means that the dropped request never sent a ping either.
            Assert.Equal([IPAddress.Loopback], pinger.Asked);
        }
    }

    [Fact]
    public void A_ping_that_never_answers_ends_after_the_time_out_of_game_time_and_a_frozen_game_does_not_wait()
    {
        var (game, check) = Checker(new ScriptedPinger(null));
        using (game)
        {
            bool? verdict = null;
            // The time-out counts game time: at scale 0 it does not advance, so 180 steps bring no
            // verdict. After the scale returns to 1, 55 steps are still too few and the verdict
            // must come soon after.
            Time.timeScale = 0f;
            check.CheckPing("127.0.0.1", (ok, _) => verdict = ok);
            game.Step(180);
            Assert.Null(verdict);
            Time.timeScale = 1f;
            game.Step(55);
            Assert.Null(verdict);
            game.RunUntil(() => verdict is not null, 15, "the time-out");
            Assert.False(verdict);
            Assert.False(check.busy);
        }
    }

    [Fact]
    public void Without_a_window_nothing_is_sent_outside_this_machine()
    {
        using var game = new Harness();
        Assert.IsType<LoopbackOnlyPinger>(game.Runtime.Pinger);
        // A documentation address (never routed): even should the guard break, nothing real is contacted.
        var ping = new Ping("192.0.2.1");
        // The refused ping is finished as soon as it is made, with -1 as its time, so callers need
        // no wait.
        Assert.True(ping.isDone);
        Assert.Equal(-1, ping.time);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Losing_the_network_freezes_play_behind_the_screen_and_its_return_restores_the_time_scale_and_asks_for_an_interstitial(float scale)
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.RunUntil(() => game.Manager.levelInfo is not null, 5f, "the level start");
        var network = new ManualNetworkStatus(true);
        game.Runtime.Network = network;
        var watch = ContinuesInternetConnectivityController.instance!;
        var screen = watch.internetConnectivityCanvas!;
        Assert.False(screen.ActiveSelf);
        Time.timeScale = scale;
        // Steps that cover one polling interval, plus two to spare; a wait of 1 s at a fixed step
        // of 0.02 s would give 52.
        var poll = (int)(watch.waitTimeToCheck / Time.fixedDeltaTime) + 2;

        network.IsReachable = false;
        game.Step(poll);
        Assert.True(screen.ActiveInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("beep", game.Played);
        // Game time must stand still between two polls, while the watch itself goes on polling, or
        // it could not notice the network's return.
        var frozen = game.Runtime.Clock.GameTime;
        game.Step(poll);
        Assert.Equal(frozen, game.Runtime.Clock.GameTime);
        Assert.True(screen.ActiveInHierarchy);

        network.IsReachable = true;
        game.Step(poll);
        Assert.False(screen.ActiveInHierarchy);
        // The scale from before the loss comes back, not simply 1: a game already paused at 0
        // stays paused.
        Assert.Equal(scale, Time.timeScale);
        // Two polls passed without a network but count as one freeze, so the watch acts on the
        // change and not on each poll.
        Assert.Equal((1, 1, 1), (watch.frozenCount, watch.resumedCount, watch.interstitialRequests));
    }
}
