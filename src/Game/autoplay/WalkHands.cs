using System.Diagnostics;
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// The hands of a scripted walk: it runs the frame loop itself and presses on-screen buttons with the
/// <see cref="MenuPointer"/> as a player's mouse would. A press waits for its button to be shown,
/// pressable, at rest and topmost under its centre, clicks there and then waits for the press to take
/// effect; every wait has a frame limit and fails with what it saw instead (<see cref="MenuStepFailed"/>).
/// </summary>
public sealed class WalkHands
{
    /// <summary>Frames a button may take to come up, or a press to show its effect (10 s at 60 frames a second).</summary>
    public const int StepFrames = 600;

    readonly Runtime _runtime;
    readonly MenuPointer _pointer;
    Autopilot? _pilot;

    public WalkHands(Runtime runtime)
    {
        _runtime = runtime;
        _pointer = MenuPointer.For(runtime);
    }

    public Runtime Runtime => _runtime;

    /// <summary>
    /// Whether a full-screen ad that comes up over the button to press is closed first, as a player would
    /// (its close button once it shows). Off for walks that look at the ads themselves.
    /// </summary>
    public bool CloseAdsInTheWay { get; init; }

    bool _closingAdsForNow;

    UiSystem Ui => _runtime.Service<UiSystem>();

    /// <summary>Gives the pointer back to the real mouse (after every step).</summary>
    public void LetGo() => _pointer.LetGo();

    /// <summary>
    /// Runs one step of a walk and gives the pointer back afterwards: true with the step's detail (null for
    /// none) when it worked, false with why when it failed. An unexpected error is logged with its stack,
    /// naming <paramref name="where"/> ("the ads walk at consent").
    /// </summary>
    public bool TryStep(Func<string?> step, string where, out string? detail, out string failure)
    {
        detail = null;
        failure = "";
        try
        {
            detail = step();
            return true;
        }
        catch (MenuStepFailed e)
        {
            failure = e.Message;
            return false;
        }
        catch (Exception e)
        {
            failure = $"stopped by an error: {e.GetType().Name}: {e.Message}";
            Log.Error($"{char.ToUpperInvariant(where[0])}{where[1..]} stopped: {e}");
            return false;
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>A step's result as the walks print it: "ok", "ok (detail)" or "FAIL why".</summary>
    public static string Result(bool ok, string? detail, string failure) =>
        ok ? detail is null ? "ok" : $"ok ({detail})" : "FAIL " + failure;

    /// <summary>
    /// Runs a walk's steps in order until one fails, a line each as it ends ("ads: consent ok",
    /// "ads: flags FAIL why"); true when all of them worked.
    /// </summary>
    public bool RunSteps(string walk, string described, IReadOnlyList<(string Name, Func<string?> Run)> steps, TextWriter output)
    {
        foreach (var (name, run) in steps)
        {
            var ok = TryStep(run, $"{described} at {name}", out var detail, out var why);
            output.WriteLine($"{walk}: {name} {Result(ok, detail, why)}");
            output.Flush();
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clicks a button as a player would and waits for what the press should bring about: the button must
    /// be shown, pressable, at rest (not popping in) and the topmost thing under its centre.
    /// </summary>
    public void Click(string path, Func<bool> effect, string expected, int effectFrames = StepFrames)
    {
        var (button, centre) = WaitForButton(path);
        var clicked = false;
        void Clicked() => clicked = true;
        button.onClick.AddListener(Clicked);
        try
        {
            _pointer.HoverAt(centre);
            _pointer.Press();
            Frame();
            _pointer.Release();
            Frame();
        }
        finally
        {
            button.onClick.RemoveListener(Clicked);
            _pointer.LetGo();
        }
        if (!clicked)
            throw new MenuStepFailed($"the click at ({centre.X:0}, {centre.Y:0}) did not press {path} (under the pointer: {MenuSight.Under(Ui.PointerTarget)})");
        WaitFor(effect, effectFrames, () => $"{path} was pressed, but not: {expected} (loaded scenes: {MenuSight.Scenes(_runtime)})");
    }

    /// <summary>
    /// The first start's questions in the main menu, as a player answers them: waits for the privacy panel,
    /// accepts the policy and allows reminders. The app-open ad may load and come up over either question at
    /// any moment (it shows as soon as it is ready); it is closed first, whatever the walk closes otherwise.
    /// </summary>
    public string AcceptPolicyAndAllowReminders()
    {
        WaitFor(() => _runtime.Scenes.GetSceneByName(MenuPaths.MenuScene) is not null && MenuSight.Shown(MenuPaths.PolicyPanel), MenuWalk.LoadFrames,
            () => $"the main menu's privacy panel did not come up (loaded scenes: {MenuSight.Scenes(_runtime)})");
        _closingAdsForNow = true;
        try
        {
            Click(MenuPaths.PolicyAccept, () => !MenuSight.Shown(MenuPaths.PolicyPanel), "the privacy panel closed");
            return AllowReminders();
        }
        finally
        {
            _closingAdsForNow = false;
        }
    }

    /// <summary>
    /// Answers the one-time reminder question with ALLOW: it comes up once the first-launch consent panel and
    /// the privacy policy are answered.
    /// </summary>
    public string AllowReminders()
    {
        WaitFor(() => ReminderQuestion.Shown is not null, StepFrames, () => "the reminder question did not come up after the first-launch questions");
        Click(ReminderQuestion.Shown!.allowButton!.SceneObject.Path, () => ReminderQuestion.Shown is null && NotificationPermission.Granted,
            "the question closed and reminders were allowed");
        return "reminders allowed";
    }

    /// <summary>Whether the button at a path could be clicked right now (shown and pressable).</summary>
    public static bool Pressable(string path) =>
        MenuSight.Object(path) is { ActiveInHierarchy: true } target && target.GetComponent<Button>() is { } button && button.IsInteractable();

    /// <summary>Waits until the button at a path can be clicked; hands back its button and the centre of its rectangle on screen.</summary>
    (Button Button, Vector2 Centre) WaitForButton(string path)
    {
        var seen = "";
        RectangleF? last = null;
        for (var frame = 0; frame < StepFrames; frame++)
        {
            if ((CloseAdsInTheWay || _closingAdsForNow) && AdInTheWay(path) is { } ad)
            {
                if (ad.CloseAvailable) Click(ad.closeButton!.SceneObject.Path, () => AdPresenter.Existing?.FullScreen != ad, "the ad in the way closed");
                else Frame();
                last = null;
                continue;
            }
            if (Ready(path, ref last, out var button, out var centre, out seen))
            {
                // Point at it for a frame, as a mouse comes to rest over a button, and see what the UI finds there.
                _pointer.HoverAt(centre);
                Frame();
                if (MenuSight.Object(path) is { ActiveInHierarchy: true } target && MenuSight.Within(Ui.PointerTarget, target)) return (button!, centre);
                seen = $"{MenuSight.Under(Ui.PointerTarget)} is over the centre of {path}";
                continue;
            }
            Frame();
        }
        throw new MenuStepFailed($"{seen}, after {StepFrames} frames");
    }

    /// <summary>The full-screen ad on screen when the button at the path is not part of it, else null.</summary>
    static AdFullScreenView? AdInTheWay(string path)
    {
        if (AdPresenter.Existing?.FullScreen is not { } ad) return null;
        for (var t = MenuSight.Object(path)?.Transform; t is not null; t = t.Parent)
            if (t == ad.Transform) return null;
        return ad;
    }

    /// <summary>Whether the button at a path is shown, pressable and has kept its place on screen since the last look.</summary>
    bool Ready(string path, ref RectangleF? last, out Button? button, out Vector2 centre, out string seen)
    {
        button = null;
        centre = default;
        var target = MenuSight.Object(path);
        if (target is null)
        {
            seen = MenuSight.Missing(_runtime, path);
            return false;
        }
        if (!target.ActiveInHierarchy)
        {
            seen = MenuSight.Hidden(target);
            return false;
        }
        button = target.GetComponent<Button>();
        if (button is null)
        {
            seen = $"{path} is not a button";
            return false;
        }
        if (!button.IsInteractable())
        {
            seen = $"{path} cannot be pressed";
            return false;
        }
        var rect = target.GetComponent<RectTransform>()?.PixelRect ?? RectangleF.Empty;
        if (rect.Width < 2f || rect.Height < 2f)
        {
            seen = $"{path} has no size on screen";
            last = null;
            return false;
        }
        centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // Still where its middle stays put: a card that pulses (the level grid's next level) swells about it.
        var still = last is { } before && Vector2.Distance(centre, new Vector2(before.X + before.Width / 2f, before.Y + before.Height / 2f)) < 0.5f;
        last = rect;
        seen = $"{path} keeps moving on screen";
        return still;
    }

    /// <summary>One frame of the game; fails the step when the game was closed.</summary>
    public void Frame()
    {
        if (_runtime.QuitRequested || _runtime.Backend.CloseRequested) throw new MenuStepFailed("the game was closed");
        _runtime.Frame();
    }

    /// <summary>Runs frames until the condition holds; fails with the failure text after the frame limit.</summary>
    public void WaitFor(Func<bool> condition, int frames, Func<string> failure)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new MenuStepFailed($"{failure()}, after {frames} frames");
    }

    /// <summary>Runs frames for a stretch of game time; fails when the game stands still (time scale 0) for the whole limit.</summary>
    public void Play(float seconds, string why)
    {
        var until = _runtime.Clock.GameTime + seconds;
        var frames = (int)(seconds * 60f) * 4 + StepFrames;
        WaitFor(() => _runtime.Clock.GameTime >= until, frames, () => $"game time stood still while {why}");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public void WaitReal(Func<bool> condition, double seconds, Func<string> failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new MenuStepFailed($"{failure()}, after {seconds:0} s");
            Frame();
        }
    }

    /// <summary>The walk's autopilot, made (on an object that outlives scene changes) the first time it is wanted.</summary>
    public Autopilot Pilot()
    {
        if (_pilot is { IsDestroyed: false }) return _pilot;
        var holder = new SceneObject("Autopilot");
        holder.MarkPersistent();
        return _pilot = holder.AddComponent<Autopilot>();
    }

    /// <summary>Takes the autopilot away, if there is one.</summary>
    public void StopPilot()
    {
        if (_pilot is { IsDestroyed: false }) _pilot.SceneObject.Destroy();
        _pilot = null;
    }
}
