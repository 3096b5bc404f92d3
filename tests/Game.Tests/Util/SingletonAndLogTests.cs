/*
 * Covers the single-instance rule, using LogExtensions as the example, then the switches that
 * decide whether a log line is written, the toast, and the array Add helper. The tests that need
 * the game load a scene in a harness and read what was logged from it; the array test needs no
 * game at all.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Tests.Util;

public class SingletonAndLogTests
{
    [Fact]
    public void The_first_copy_stays_the_instance_the_second_loses_its_component_and_the_record_is_found_again()
    {
        using var game = new Harness().Load("TwoServices");
        var first = Find.Object("Log1")!.GetComponent<LogExtensions>()!;
        var secondObject = Find.Object("Log2")!;
        Assert.Same(first, LogExtensions.instance);

        // The second copy's component is looked for only after a frame has passed, by which time
        // its removal has taken effect.
        game.Step();
        Assert.Null(secondObject.GetComponent<LogExtensions>());
        Assert.False(secondObject.IsDestroyed);
        Assert.True(secondObject.IsPersistent);              // the rejected copy's object still persists
        Assert.True(first.SceneObject.IsPersistent);
        // The rejected copy's destruction cleared the record; the next look-up finds the survivor.
        Assert.Same(first, LogExtensions.instance);
    }

    /// <summary>
    /// The rows follow one rule: a line is written when it is forced, or when debugging is on and
    /// not limited to the editor. The tests count as running outside the editor, so the first row,
    /// with both switches on, writes nothing.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Switches => new()
    {
        // debugEnabled, onlyDebugInEditorMode, showForcefully, written
        { true, true, false, false },
        { true, true, true, true },
        { true, false, false, true },
        { false, false, false, false },
        { false, true, false, false },
        { false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Log_lines_are_written_when_forced_or_when_the_switches_allow(bool debugEnabled, bool onlyInEditor, bool forced, bool written)
    {
        using var game = new Harness().Load("Boot");
        var switches = LogExtensions.instance!;
        switches.debugEnabled = debugEnabled;
        switches.onlyDebugInEditorMode = onlyInEditor;
        // The marker carries the row's values and each level adds its own ending, so the exact
        // comparisons below cannot take one line for another.
        var marker = $"line {debugEnabled} {onlyInEditor} {forced}";
        LogExtensions.Log(marker, forced);
        LogExtensions.LogWarning(marker + " w", forced);
        // The object passed along must appear by name as the entry's context.
        LogExtensions.LogError(marker + " e", Find.Object("SoundManager"), forced);
        // Comparing with the expected value covers both directions: when written is false, no such
        // line may be found.
        Assert.Equal(written, game.Logged.Any(e => e.Level == LogLevel.Info && e.Message == marker));
        Assert.Equal(written, game.Logged.Any(e => e.Level == LogLevel.Warning && e.Message == marker + " w"));
        Assert.Equal(written, game.Logged.Any(e => e.Level == LogLevel.Error && e.Message == marker + " e" && e.Context == "SoundManager"));
    }

    [Fact]
    public void The_toast_shows_in_game_and_in_the_log()
    {
        using var game = new Harness().Load("Boot");
        LogExtensions.ShowAndroidToastMessage("Saved");
        // The toast must be the only one showing, and it also leaves a line in the log with a
        // prefix of its own.
        Assert.Equal(["Saved"], game.Runtime.Toasts.Current);
        Assert.Contains(game.Logged, e => e.Message == "Toast: Saved");
    }

    [Fact]
    public void ArrayExtentions_Add_appends_to_a_copy()
    {
        int[] original = [1, 2, 3];
        Assert.Equal([1, 2, 3, 4], original.Add(4));
        // The source array keeps its three elements, so a caller has to use the returned array.
        Assert.Equal([1, 2, 3], original);
        Assert.Equal([7], Array.Empty<int>().Add(7));
        // An extension method can be called on null, and Add then treats the array as empty. The
        // cast is there to give the null an element type.
        Assert.Equal(["x"], ((string[]?)null).Add("x"));
    }
}
