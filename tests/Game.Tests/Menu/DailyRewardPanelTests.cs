/*
 * Runs the daily reward panel in a headless game with a clock the tests set by hand, and checks
 * what it draws and pays. PanelRun builds the canvas, instantiates the template and records each
 * claimed prize in Paid. Tests then click, press keys or move Now, step the game so the panel can
 * react, and compare the seven cards as a short string.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary>The shipped calendar panel template on a canvas of its own, pressed with the pointer and keys.</summary>
public class DailyRewardPanelTests
{
    sealed class PanelRun : IDisposable
    {
        public readonly Harness Game = new();
        public DateTimeOffset Now = new(2025, 3, 1, 9, 0, 0, TimeSpan.FromHours(1));
        public readonly SceneObject Root;
        public readonly List<int> Paid = [];

        public PanelRun(Action<PreferenceStore>? stored = null)
        {
            // Saved claims and the clock must be in place before the template is instantiated, so
            // the panel opens on them. The lambda reads Now on each call, so a test moves time by
            // assigning the field.
            stored?.Invoke(Game.Runtime.Preferences);
            RewardClock.Source = () => Now;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Root = Resources.Load<Template>("UI/MenuDailyReward")!.Instantiate(canvas.Transform);
            // The calendar is a component of the instantiated root, so it can be subscribed to
            // only after that.
            Calendar.onClaimPrize += Paid.Add;
            Game.Step(2);
        }

        public DailyRewards Calendar => Root.GetComponent<DailyRewards>()!;
        public DailyRewardPanel View => Root.GetComponent<DailyRewardPanel>()!;
        public Button Claim => Root.Find("Panel/Claim")!.GetComponent<Button>()!;
        public Text Label => Root.Find("Panel/Claim/Label")!.GetComponent<Text>()!;
        public string ClaimLabel => Label.text;

        public SceneObject Card(int day) => Root.Find($"Panel/Days/Day{day}")!;

        /// <summary>Each card as drawn: T today (Amber, full strength), C claimed (tick), . later (dimmed).</summary>
        public string Cards() => string.Concat(Enumerable.Range(1, 7).Select(day =>
        {
            // A card must match on tick, outline and strength together; a mixture gives '?', which
            // matches none of the expected strings.
            var card = Card(day);
            var tick = card.Find("Tick")!.ActiveInHierarchy;
            var alpha = card.GetComponent<CanvasGroup>()!.alpha;
            var outline = card.GetComponent<Image>()!.outlineColor;
            if (tick && outline == DailyRewardPanelCard.ClaimedOutline && alpha < 1f) return 'C';
            if (!tick && outline == DailyRewardPanelCard.TodayOutline && alpha == 1f) return 'T';
            if (!tick && outline == DailyRewardPanelCard.LaterOutline && alpha <= 0.5f) return '.';
            return '?';
        }));

        public void Click(string path)
        {
            // Layout runs first so that PixelRect is up to date when the pointer is aimed at the
            // centre of the control.
            Game.Runtime.Service<UiSystem>().Layout();
            var rect = Root.Find(path)!.GetComponent<RectTransform>()!.PixelRect;
            Game.Backend.Script.Click(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
            Game.Step(2);
        }

        /// <summary>
        /// Either argument may be null to leave that device out; the gamepad is connected only when
        /// a button is given, so keyboard runs have none.
        /// </summary>
        public void Press(Key? key, GamepadButton? button)
        {
            if (key is { } k) Game.Backend.Script.Tap(k);
            if (button is { } b)
            {
                Game.Backend.Script.ConnectGamepad();
                Game.Backend.Script.TapButton(b);
            }
            Game.Step(2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_cards_show_each_days_prize_as_the_menu_pays_it()
    {
        using var run = new PanelRun();
        var prizes = Enumerable.Range(1, 7).Select(day => (
            run.Card(day).Find("Day")!.GetComponent<Text>()!.text,
            run.Card(day).Find("Prize")!.GetComponent<Text>()!.text,
            run.Card(day).Find("Picture")!.GetComponent<Image>()!.sprite!.Name));
        Assert.Equal(
        [
            ("DAY 1", "5000", "rewardCoins"), ("DAY 2", "10000", "rewardCoins"), ("DAY 3", "FREE VEHICLE", "rewardVehicle"),
            ("DAY 4", "20000", "rewardCoins"), ("DAY 5", "25000", "rewardCoins"), ("DAY 6", "ALL LEVELS", "rewardLevels"),
            ("DAY 7", "30000", "rewardCoins"),
        ], prizes);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void Claiming_ticks_the_day_and_locks_the_button_until_the_date_turns()
    {
        using var run = new PanelRun();
        Assert.Equal(("T......", true, "CLAIM"), (run.Cards(), run.Claim.IsInteractable(), run.ClaimLabel));

        run.Click("Panel/Claim");
        Assert.Equal([1], run.Paid);
        Assert.Equal(("C......", false, "COME BACK TOMORROW"), (run.Cards(), run.Claim.IsInteractable(), run.ClaimLabel));
        Assert.Equal(run.View.claimedLabelColor, run.Label.color);      // readable on the disabled Slate
        run.Click("Panel/Claim");                    // disabled: nothing more
        Assert.Equal([1], run.Paid);

        // Only about 15 hours have passed since the claim at 09:00, so it is the change of date
        // that opens day 2, not a full 24 hours.
        run.Now = new DateTimeOffset(2025, 3, 2, 0, 0, 30, TimeSpan.FromHours(1));     // midnight passes with the panel open
        run.Game.Step();
        Assert.Equal(("CT.....", true, "CLAIM"), (run.Cards(), run.Claim.IsInteractable(), run.ClaimLabel));
        Assert.Equal(Color.FromBytes(0x12, 0x16, 0x1C), run.Label.color);

        // The clock now reads 4 March while the last claim was on 1 March, so the run is broken
        // and day 1 is offered again.
        run.Now = run.Now.AddDays(2);               // day 2 missed: the calendar starts again
        run.Game.Step();
        Assert.Equal("T......", run.Cards());
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_run_from_earlier_days_shows_on_opening_and_only_todays_card_pulses()
    {
        using var run = new PanelRun(prefs =>
        {
            // The day before the run's clock, 1 March, so the streak still holds. The index counts
            // from zero: 2 means days 1 to 3 are claimed and day 4 is today's.
            prefs.SetString(DailyRewards.LastClaimDateKey, "2025-02-28");
            prefs.SetInt(DailyRewards.LastClaimIndexKey, 2);
        });
        Assert.Equal("CCCT...", run.Cards());
        // A set keeps distinct values only, so more than ten entries over 40 frames shows the
        // scale really moves, and the limits below need it to go both above and below full size.
        var scales = new HashSet<float>();
        for (var f = 0; f < 40; f++)
        {
            run.Game.Step();
            scales.Add(run.Card(4).Transform.LocalScale.X);
            Assert.Equal(Vector3.One, run.Card(3).Transform.LocalScale);
            Assert.Equal(Vector3.One, run.Card(5).Transform.LocalScale);
        }
        Assert.True(scales.Count > 10 && scales.Max() > 1.02f && scales.Min() < 0.98f, string.Join(" ", scales));

        run.Click("Panel/Claim");
        Assert.Equal([4], run.Paid);
        Assert.Equal("CCCC...", run.Cards());
        // Claiming must also put the card back to its exact size, not leave it at whatever scale
        // the pulse had reached.
        Assert.Equal(Vector3.One, run.Card(4).Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_or_the_gamepad_alone_claims_and_closes(bool gamepad)
    {
        using var run = new PanelRun();
        // The same steps serve both devices, with the unused one passed as null. Two presses are
        // needed, and Paid holding a single 1 shows that only one of them claimed.
        void Submit() => run.Press(gamepad ? null : Key.Enter, gamepad ? GamepadButton.A : null);
        Submit();                                    // the focus comes to CLAIM, the first control
        Submit();
        Assert.Equal([1], run.Paid);
        Assert.Equal("C......", run.Cards());
        Assert.True(run.Root.ActiveInHierarchy);

        run.Press(gamepad ? null : Key.Escape, gamepad ? GamepadButton.B : null);
        Assert.False(run.Root.ActiveInHierarchy);
        Assert.Empty(run.Game.Errors);
    }
}
