/*
 * Checks the level countdown and what stops it: running out, the pause button, Escape and loss of
 * window focus. WatchTimer samples the timer text on each frame and returns the texts with their
 * durations, which the two countdown tests compare with the level time they set before the start.
 * The pause tests compare the time left, the game clock, the time scale and the vehicle before,
 * during and after a pause.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class TimerAndPauseTests
{
    /// <summary>Each text the timer showed, with how many seconds it showed, until the failed screen came up.</summary>
    static List<(string Text, float Seconds)> WatchTimer(LevelRun game)
    {
        var shown = new List<(string Text, float Seconds)>();
        game.RunUntil(() =>
        {
            var text = LevelRun.TextOf("Hud/Driving/Timer/Value");
            // Frames without text or without a running timer coroutine are skipped, so the last
            // text does not gather time after the countdown has ended.
            if (text.Length > 0 && game.Manager.timerCoroutine is { IsDone: false })
            {
                // A change of text opens a new entry. The entry is then written back whole,
                // because the list hands out copies of its tuples, and each sampled frame adds a
                // sixtieth of a second.
                if (shown.Count == 0 || shown[^1].Text != text) shown.Add((text, 0f));
                shown[^1] = (text, shown[^1].Seconds + 1f / 60f);
            }
            return LevelRun.Shown("Screens/Failed");
        }, 80f, "the failed screen");
        return shown;
    }

    [Fact]
    public void A_62_second_level_counts_down_from_1_02_to_0_01_while_the_objective_waits_and_fails_as_time_up()
    {
        using var game = LevelRun.Flat();
        var analytics = new RecordingAnalytics();
        // The recorder must be in place before the level starts, or its "start 0" event would be
        // missed.
        LevelServices.Analytics = analytics;
        // The level time is changed through a hook that runs before the level starts, so the
        // countdown begins from 62.
        game.BeforeLevelStarts(info => info.levelTime = 62).Start();
        game.RunUntil(() => game.Manager.levelInfo is not null, 5f, "the level start");

        var shown = WatchTimer(game);
        // One text for each second from 62 down to 1 makes 62 entries; "0 : 00" is not among them.
        Assert.Equal(62, shown.Count);
        Assert.Equal(["1 : 02", "1 : 01", "1 : 00", "0 : 59", "0 : 58"], shown.Take(5).Select(s => s.Text));
        // Entry n shows 62 - n seconds, so skipping 52 lands on 10, where the seconds must keep
        // their leading zero on the way to 9.
        Assert.Equal(["0 : 10", "0 : 09"], shown.Skip(52).Take(2).Select(s => s.Text));
        Assert.Equal("0 : 01", shown[^1].Text);
        // The first text stays for two seconds and the other 61 for one each, so a 62-second level
        // fails after about 63 seconds.
        Assert.InRange(shown[0].Seconds, 1.95f, 2.05f);
        Assert.All(shown.Skip(1), s => Assert.InRange(s.Seconds, 0.95f, 1.05f));

        Assert.Equal(GameManager.TimeUpText, LevelRun.TextOf("Screens/Failed/Panel/Reason"));
        Assert.False(LevelRun.Shown("Screens/Objective"));
        Assert.False(game.Manager.vehicleObj!.ActiveSelf);
        Assert.Equal(["start 0", "fail 0"], analytics.Events);
    }

    [Fact]
    public void A_level_with_no_time_shows_0_00_for_a_second_and_fails()
    {
        using var game = LevelRun.Flat();
        game.BeforeLevelStarts(info => info.levelTime = 0).Start();
        game.RunUntil(() => game.Manager.levelInfo is not null, 5f, "the level start");
        var shown = WatchTimer(game);
        // Single fails unless exactly one text was seen, and also returns it. Unlike the longer
        // level, a level of zero seconds does show "0 : 00".
        Assert.Equal("0 : 00", Assert.Single(shown).Text);
        Assert.InRange(shown[0].Seconds, 0.95f, 1.05f);
        Assert.Equal(GameManager.TimeUpText, LevelRun.TextOf("Screens/Failed/Panel/Reason"));
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_the_vehicle_and_resume_gives_back_its_speed()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        game.Backend.Script.Press(Key.W);
        game.Seconds(3f);
        var body = game.VehicleBody;
        var before = body.velocity;
        Assert.True(before.Length() > 2f, $"the vehicle is not moving ({before})");

        game.Click("Hud/Driving/Pause");
        // The time left and the clock are read once the pause has taken hold, so the checks after
        // five seconds of frames can ask for exact equality.
        var left = game.Manager.timeLeft;
        var clock = game.Runtime.Clock.GameTime;
        game.Seconds(5f);
        Assert.True(LevelRun.Shown("Screens/Pause"));
        Assert.False(LevelRun.Shown("Hud/Driving"));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(game.Manager.vehicleObj!.ActiveSelf);
        Assert.Equal(left, game.Manager.timeLeft);
        Assert.Equal(clock, game.Runtime.Clock.GameTime);

        game.Click("Screens/Pause/Panel/Resume");
        Assert.True(LevelRun.Shown("Hud/Driving"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.Manager.vehicleObj.ActiveSelf);
        // The throttle is still held and frames run on both sides of the pause, so the speed is
        // compared within a margin. A vehicle restarted from rest would miss it, as it was moving
        // at more than 2 before.
        Assert.True(Vector3.Distance(before, body.velocity) < 0.6f, $"{body.velocity} after the pause, {before} before");
        // Waiting longer than two seconds leaves room for the countdown to tick at least once
        // after the resume.
        game.Seconds(2.5f);
        Assert.True(game.Manager.timeLeft < left);

        // From the keyboard: Escape pauses with RESUME focused, so Enter resumes at once.
        game.Backend.Script.Tap(Key.Escape);
        game.Step(2);
        Assert.True(LevelRun.Shown("Screens/Pause"));
        // Enter acts on the focused control, so this focus is what makes the next key press resume
        // the level.
        Assert.Same(LevelRun.Object("Screens/Pause/Panel/Resume").GetComponent<Button>(), game.Runtime.Service<UiSystem>().Focused);
        game.Backend.Script.Tap(Key.Enter);
        game.Step(2);
        Assert.True(LevelRun.Shown("Hud/Driving"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_while_driving_pauses_the_level_and_it_stays_paused_on_return(bool driving, bool pauses)
    {
        using var game = LevelRun.Flat();
        game.Start();
        if (driving) game.ToDriving();
        else game.ToObjective();

        // Focus is away for 30 frames and back for 30 more, so the checks see the state after the
        // return: a pause must not lift by itself, and the objective screen must not have been
        // paused at all.
        game.Backend.SetFocus(false);
        game.Step(30);
        game.Backend.SetFocus(true);
        game.Step(30);

        Assert.Equal(pauses, LevelRun.Shown("Screens/Pause"));
        Assert.Equal(pauses, game.Manager.IsPaused);
        Assert.Equal(pauses ? 0f : 1f, Time.timeScale);
        if (!pauses) Assert.True(LevelRun.Shown("Screens/Objective"));
    }
}
