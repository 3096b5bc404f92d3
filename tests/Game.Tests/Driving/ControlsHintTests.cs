/*
 * Compares the key hint on the driving screen with the exact line expected for each mode, after
 * rebinding, and on the test track. LevelRun plays a real level up to the driving stage,
 * DrivingScene loads the track alone, and Spaced turns the shown text into plain spaces before the
 * comparison.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Driving;

public class ControlsHintTests
{
    /// <summary>
    /// Drive and Around are the parts the modes share, so only the door entry between them varies.
    /// </summary>
    const string Drive = "W S  DRIVE  ·  A D  STEER  ·  SPACE  HANDBRAKE  ·  G  GEAR";
    const string Around = "R  RESET  ·  C  CAMERA  ·  B  LOOK BACK  ·  ESC  PAUSE";

    public static TheoryData<int, string> Modes => new()
    {
        { 0, Drive + "  ·  E  DOOR  ·  " + Around },   // passengers board through the door
        { 1, Drive + "  ·  " + Around },               // parking: no door
        { 2, Drive + "  ·  " + Around },               // offroad: no door
    };

    [Theory, MemberData(nameof(Modes))]
    public void The_driving_screen_lists_exactly_the_keys_of_the_mode_being_played(int mode, string hint)
    {
        using var game = new LevelRun();
        game.Start(mode, 0, scene: LevelCatalog.GameplayScene(mode));
        game.ToDriving();

        Assert.Equal(hint, Spaced(LevelRun.TextOf("Hud/Driving/Hint/Text")));
        // The nested HUD has a hint of its own, which must stay hidden here or the keys would be
        // listed twice.
        Assert.False(LevelRun.Shown("Hud/Driving/Hud/Hint"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_rebound_key_shows_in_the_hint_and_an_action_left_without_a_key_drops_out()
    {
        using var game = new LevelRun();
        var map = game.Runtime.Service<ActionMap>();
        // The bindings change before the level starts, so the hint is built from them.
        map.Rebind(ActionMap.Gear, ActionMap.KeySlot, Key.Q);
        // An action without a key loses its separator as well as its words, so RESET is followed
        // directly by LOOK BACK.
        map.Rebind(ActionMap.Camera, ActionMap.KeySlot, InputBinding.None);
        game.Start(1, 0, scene: LevelCatalog.GameplayScene(1));
        game.ToDriving();

        Assert.Equal(Drive.Replace("G  GEAR", "Q  GEAR") + "  ·  R  RESET  ·  B  LOOK BACK  ·  ESC  PAUSE", Spaced(LevelRun.TextOf("Hud/Driving/Hint/Text")));
    }

    [Fact]
    public void The_test_track_lists_its_own_keys()
    {
        using var s = new DrivingScene("TestTrack");
        Assert.Equal(Drive + "  ·  R  RESET  ·  C  CAMERA  ·  B  LOOK BACK", Spaced(s.Get<Text>("Hud/Hint").text));
    }

    /// <summary>The line with its unbreakable spaces as plain ones; the separators are plain already.</summary>
    static string Spaced(string hint)
    {
        // Checked before the replacement, which would otherwise hide the difference: the
        // separators must keep plain spaces so that the line can break between entries.
        Assert.DoesNotContain("  ·  ".Replace(' ', '\u00A0'), hint);
        return hint.Replace('\u00A0', ' ');
    }
}
