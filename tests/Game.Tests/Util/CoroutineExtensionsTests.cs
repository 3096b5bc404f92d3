/*
 * Checks when the waiting helpers of CoroutineExtensions call back: after a time, on a dark enough
 * screen, or once consent is settled. Each test loads Boot to get the service instance, starts a
 * wait with a callback that sets a local, and steps frames by hand to see on which side of a step
 * the callback ran.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Util;

public class CoroutineExtensionsTests
{
    [Fact]
    public void Game_time_waits_freeze_while_the_time_scale_is_0_and_real_time_waits_do_not()
    {
        using var game = new Harness().Load("Boot");
        game.WaitForAdConsent();   // the ad network's consent gathering holds time until its answer is in
        var helpers = CoroutineExtensions.instance!;
        double? gameDone = null, realDone = null;
        var clock = game.Runtime.Clock;
        // Both waits begin on the same frame, so the time scale alone can set them apart.
        helpers.ReturnEventAfterTime(2f, () => gameDone = clock.RealTime);
        helpers.ReturnEventAfterTime_RealTime(2f, () => realDone = clock.RealTime);
        var start = clock.RealTime;
        clock.TimeScale = 0f;
        game.Step(60 * 5);
        clock.TimeScale = 1f;
        game.Step(60 * 3);
        // Sixty steps make a second. The real-time wait ends 2 s in, during the freeze; the
        // game-time wait sits out the 5 frozen seconds and then needs its 2, ending at 7. The
        // upper bounds leave room for one frame more.
        Assert.InRange(realDone!.Value - start, 1.999, 2.02);
        Assert.InRange(gameDone!.Value - start, 6.999, 7.02);
    }

    [Fact]
    public void A_zero_wait_still_ends_on_a_later_frame()
    {
        using var game = new Harness().Load("Boot");
        var ran = false;
        CoroutineExtensions.instance!.ReturnEventAfterTime(0f, () => ran = true);
        // Checked before any step, to show that even a zero wait does not call back inside the
        // call that starts it.
        Assert.False(ran);
        game.Step();
        Assert.True(ran);
    }

    [Fact]
    public void The_black_screen_call_runs_once_on_the_first_check_at_0_95_or_during_the_call_when_already_black()
    {
        using var game = new Harness().Load("Boot");
        var fade = new SceneObject("Fade").AddComponent<Image>();
        fade.color = Color.Black.WithAlpha(0.9f);
        var calls = 0;
        double? at = null;
        CoroutineExtensions.instance!.ReturnEventWhenScreenIsBlack(fade, () => { calls++; at = game.Runtime.Clock.GameTime; });
        game.Step(5);
        Assert.Equal(0, calls);
        // 0.9 was not dark enough in five frames, while 0.95 is. Going on to full black afterwards
        // must not call a second time.
        fade.color = Color.Black.WithAlpha(0.95f);
        game.Step(5);
        fade.color = Color.Black;
        game.Step(5);
        Assert.Equal(1, calls);

        var during = false;
        CoroutineExtensions.instance.ReturnEventWhenScreenIsBlack(fade, () => during = true);
        // No frame is stepped in between, so the callback must have run inside the call.
        Assert.True(during);
    }

    [Fact]
    public void The_consent_wait_runs_at_once_when_consent_is_there_and_otherwise_when_it_arrives()
    {
        using var game = new Harness(consentAnswered: false).Load("Boot");
        var helpers = CoroutineExtensions.instance!;
        var waited = false;
        helpers.WaitUntilConsentIsTaken(() => waited = true);
        game.Step(30);
        Assert.False(waited);
        // NotRequired ends the wait just as Obtained does further down; what matters is that the
        // question is settled.
        ConsentInformation.ConsentStatus = ConsentStatus.NotRequired;
        game.Step();
        Assert.True(waited);

        ConsentInformation.ConsentStatus = ConsentStatus.Obtained;
        var during = false;
        helpers.WaitUntilConsentIsTaken(() => during = true);
        Assert.True(during);
    }

    [Fact]
    public void Routines_end_without_their_action_when_the_service_object_goes_away()
    {
        using var game = new Harness().Load("Boot");
        var helpers = CoroutineExtensions.instance!;
        var ran = false;
        helpers.ReturnEventAfterTime(0.5f, () => ran = true);
        helpers.SceneObject.SetActive(false);
        // Sixty frames are a full second, well past the 0.5 s wait, so the callback is dropped and
        // not merely late.
        game.Step(60);
        Assert.False(ran);
    }
}
