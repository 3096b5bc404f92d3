/*
 * Follows a permission request from the call to the recorded answer. Asker sends the request, runs
 * one frame and logs which callback fired, while the tests read ReminderQuestion.Shown to see
 * whether the player is being asked. The question may be held back by a frozen clock or a
 * full-screen ad, and a permission that is not supported gets its refusal without one. The answer
 * is stored in preferences, so a second game on the same folder replies from there.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Tests.Platform;

/// <summary>
/// The notification permission as the game asks for it: the one-time in-game question, answered with the
/// pointer, the keyboard or the gamepad, its answer kept in the preference store and given to later
/// requests without asking again.
/// </summary>
public class ReminderQuestionTests
{
    sealed class Asker
    {
        public readonly List<string> Outcomes = [];
        public readonly PermissionCallbacks Callbacks = new();

        public Asker()
        {
            Callbacks.PermissionGranted += name => Outcomes.Add(name + " granted");
            Callbacks.PermissionDenied += name => Outcomes.Add(name + " denied");
            Callbacks.PermissionDeniedAndDontAskAgain += name => Outcomes.Add(name + " denied, don't ask again");
        }

        public void Ask(Harness game)
        {
            // A request only registers the callbacks. The frame that follows is what lets a
            // question appear or a known answer come back.
            Permission.RequestUserPermission(NotificationPermission.Name, Callbacks);
            game.Step();
        }
    }

    const string Name = NotificationPermission.Name;

    /// <summary>
    /// Each row gives the input, the stored state, the outcome now and the outcome in the next
    /// launch. The two outcomes differ only for a refusal: the first reports plain "denied", and
    /// later requests add "don't ask again" because no question will follow.
    /// </summary>
    public static TheoryData<string, NotificationPermissionState, string, string> Answers => new()
    {
        { "click ALLOW", NotificationPermissionState.Allowed, Name + " granted", Name + " granted" },
        { "Enter on the focused ALLOW", NotificationPermissionState.Allowed, Name + " granted", Name + " granted" },
        { "gamepad A on the focused ALLOW", NotificationPermissionState.Allowed, Name + " granted", Name + " granted" },
        { "click NOT NOW", NotificationPermissionState.Declined, Name + " denied", Name + " denied, don't ask again" },
        { "Escape", NotificationPermissionState.Declined, Name + " denied", Name + " denied, don't ask again" },
        { "gamepad B", NotificationPermissionState.Declined, Name + " denied", Name + " denied, don't ask again" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_question_is_asked_once_and_its_answer_is_kept_for_later_requests(string answer, NotificationPermissionState stored,
        string first, string later)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-question-").FullName;
        var game = new Harness(dataDir);
        var asker = new Asker();
        asker.Ask(game);
        var question = ReminderQuestion.Shown;
        Assert.NotNull(question);
        // Focus has to start on ALLOW, since the Enter and gamepad A rows press whatever is
        // focused.
        Assert.Equal(question.allowButton, game.Runtime.Service<UiSystem>().Focused);
        // While the question is up, the game's own input is suspended, so the key that answers it
        // cannot also act in the game. It must come back once the question closes.
        Assert.True(game.Runtime.Input.GameInputSuspended);

        // The labels must match the table's first column. A row without a case here would leave
        // the question open and fail below.
        switch (answer)
        {
            case "click ALLOW": game.Click(question.allowButton!.SceneObject, "ALLOW"); break;
            case "click NOT NOW": game.Click(question.notNowButton!.SceneObject, "NOT NOW"); break;
            case "Enter on the focused ALLOW": game.Backend.Script.Tap(Key.Enter); break;
            case "Escape": game.Backend.Script.Tap(Key.Escape); break;
            case "gamepad A on the focused ALLOW": game.Backend.Script.TapButton(GamepadButton.A); break;
            case "gamepad B": game.Backend.Script.TapButton(GamepadButton.B); break;
        }
        // Scripted taps are only read when frames run, so the answer takes effect here and not at
        // the Tap call.
        game.Step(2);

        Assert.Null(ReminderQuestion.Shown);
        Assert.False(game.Runtime.Input.GameInputSuspended);
        Assert.Equal([first], asker.Outcomes);
        Assert.Equal((int)stored, game.Runtime.Preferences.GetInt(NotificationPermission.StateKey));
        Assert.Contains(game.Audio.Played, p => p.Clip.Contains("buttonClick"));
        // Quit comes before the second game starts on the same folder, so that game finds the
        // stored answer.
        game.Quit();

        // The next launch knows the answer: nothing is asked.
        using var next = new Harness(dataDir);
        var again = new Asker();
        again.Ask(next);
        Assert.Null(ReminderQuestion.Shown);
        Assert.Equal([later], again.Outcomes);
        Assert.Equal(stored == NotificationPermissionState.Allowed, Permission.HasUserAuthorizedPermission(Name));
    }

    [Fact]
    public void Asked_while_the_game_is_frozen_the_question_waits_and_every_asker_hears_the_one_answer()
    {
        using var game = new Harness();
        Time.timeScale = 0f;
        var first = new Asker();
        var second = new Asker();
        first.Ask(game);
        // The second request arrives while the first is still waiting. It joins the same pending
        // question, and one click later answers both.
        second.Ask(game);
        game.Step(5);
        Assert.Null(ReminderQuestion.Shown);
        // Pending covers the time before the question is visible, when Shown is still null.
        Assert.True(ReminderQuestion.Pending);

        Time.timeScale = 1f;
        game.Step();
        var question = ReminderQuestion.Shown!;
        game.Click(question.allowButton!.SceneObject, "ALLOW");
        Assert.Equal([Name + " granted"], first.Outcomes);
        Assert.Equal([Name + " granted"], second.Outcomes);
        Assert.False(ReminderQuestion.Pending);
    }

    [Fact]
    public void Asked_under_a_full_screen_ad_that_keeps_the_clock_running_the_question_waits_for_the_ad_to_close()
    {
        using var game = new Harness();
        var admob = new AdmobAds(new ScriptedFills());
        admob.Initialize(_ => { });
        AdsKit.Until(game, () => admob.IsInitialized, "the start");
        AdmobFullScreenAd? ad = null;
        admob.LoadAppOpen("unit", (loaded, _) => ad = loaded);
        AdsKit.Until(game, () => ad is not null, "the app-open load");
        ad!.Show();
        game.Step();
        Assert.True(AdPresenter.Existing!.IsShowingFullScreen);
        // The ad leaves the time scale at 1, so a check for a frozen clock alone would let the
        // question appear over it. The ad itself has to be looked at.
        Assert.Equal(1f, Time.timeScale);

        var asker = new Asker();
        asker.Ask(game);
        game.Step(5);
        Assert.Null(ReminderQuestion.Shown);

        AdsKit.Seconds(game, 3.1);
        game.Click(AdPresenter.Existing.FullScreen!.closeButton!.SceneObject, "Close");
        game.Step(2);
        // The waiting request is not lost: the question appears by itself once the ad has closed,
        // without a second call.
        Assert.NotNull(ReminderQuestion.Shown);
    }

    [Fact]
    public void A_permission_the_desktop_does_not_have_is_refused_without_a_question()
    {
        using var game = new Harness();
        var asker = new Asker();
        Permission.RequestUserPermission("android.permission.CAMERA", asker.Callbacks);
        game.Step();
        Assert.Null(ReminderQuestion.Shown);
        // The refusal is final from the first request, unlike a declined question, which starts
        // with plain "denied".
        Assert.Equal(["android.permission.CAMERA denied, don't ask again"], asker.Outcomes);
        Assert.False(Permission.HasUserAuthorizedPermission("android.permission.CAMERA"));
    }
}
