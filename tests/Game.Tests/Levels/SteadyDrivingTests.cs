using Ridgehaul.Game.Autoplay;

namespace Ridgehaul.Game.Tests.Levels;

public class SteadyDrivingTests
{
    /// <summary>
    /// Driving a real level up to its first bay with the driving screen's own pedals and steering (pressed and let
    /// go many times a second while slowing for the bay), the route line re-planned, wheels, dust, tyre sounds and
    /// the HUD running: once the drive has settled, frames allocate nothing, so the collector never stops the game
    /// in the middle of a drive. The few frames where something happens once (the bay's volume entered, the
    /// objective line changing) may make what that needs.
    /// </summary>
    [Fact]
    public void Driving_up_to_a_bay_allocates_nothing_in_a_frame_where_nothing_new_happens()
    {
        // The preferences the driving input writes go to memory here: the file's own commits are not what is measured.
        using var game = new Harness(inMemoryPreferences: true);
        var pilot = new AutoplayRunner(game.Runtime).Begin(0, 2, 0)!;
        Assert.True(game.Runtime.RunUntil(() => pilot.Level is { IsDriving: true }, 60 * 30), "the driving screen never came up");
        // The drive's first moments make what a drive needs once (the first dust, the first mark on the ground, the first squeal).
        game.Runtime.Step(90);

        var allocating = new List<string>();
        long bytes = 0;
        var frames = 0;
        for (; frames < 60 * 30; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Frame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame the boarding starts in (the drive handed over to the cut-scene) is not driving.
            if (pilot.Level is not { IsDriving: true }) break;
            if (allocated == 0) continue;
            allocating.Add($"frame {frames}: {allocated} B");
            bytes += allocated;
        }
        Assert.True(frames > 120, $"the drive to the bay lasted only {frames} frames");
        Assert.True(allocating.Count <= 4 && bytes <= 4096, $"{allocating.Count} of {frames} frames allocated: " + string.Join(", ", allocating));
        Assert.Empty(game.Errors);
    }
}
