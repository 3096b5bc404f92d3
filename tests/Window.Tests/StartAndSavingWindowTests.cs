using System.Collections.Concurrent;
using System.Drawing;
using Ridgehaul.Engine;
using Ridgehaul.Tests;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// Starting the window against X servers fresh from a start or a reset, what the player sees when progress
/// cannot be saved, and the picture at the end of an autoplay run.
/// </summary>
public class StartAndSavingWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void Sixty_windowed_starts_against_freshly_started_X_servers_all_open_the_window()
    {
        const int launches = 60;
        var failures = new ConcurrentBag<string>();
        Parallel.For(0, launches, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // Each server's only client is the game, so it resets between the display check and the window
            // unless the check's connection is still open.
            using var server = VirtualDisplay.Resetting();
            using var game = GameProcess.Run(server.Name, "ClickA", null, "--frames", "3");
            if (game.ExitCode != 0) failures.Add($"start {i + 1}: exit {game.ExitCode}: {game.Stderr.Trim()}\n{game.Log}");
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {launches} starts failed:\n{string.Join('\n', failures)}");
    }

    [SmallDiskFact]
    public void A_data_folder_that_may_not_be_written_is_said_in_one_line_on_screen()
    {
        using var disk = new SmallDisk(20);
        var dataDir = disk.File("data");
        Directory.CreateDirectory(dataDir);
        using (var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"))) prefs.SetInt("Coins", 2100);
        disk.MakeReadOnly();

        using var game = GameProcess.Start(display.Name, "ClickA", "saving-read-only", "--data-dir", dataDir, "--frames", "60");
        game.WaitForExit(60);
        Assert.True(game.ExitCode == 0, game.Stderr + display.Said);
        Assert.Contains("cannot be written", game.Stderr);

        // The toast: one line of light text across the bottom of the picture, nothing of it above.
        var shot = game.Picture();
        static bool Mist((int R, int G, int B) c) => Pixels.Near(c, "#E8ECF1", 40);
        var strip = new Rectangle(0, 600, 1280, 80);
        Assert.True(shot.Count(strip, Mist) > 800, "no toast text");
        Assert.Equal(1, shot.Bands(strip, Mist, minGap: 8));
        var columns = Enumerable.Range(0, 1280).Where(x => shot.Count(new Rectangle(x, 600, 1, 80), Mist) > 0).ToList();
        Assert.True(columns[^1] - columns[0] > 700, $"the line spans only x {columns[0]}–{columns[^1]}");
        Assert.Equal(0, shot.Count(new Rectangle(0, 440, 1280, 150), Mist));
    }

    [Fact]
    public void An_autoplay_run_ends_at_its_frame_count_and_its_last_frame_is_saved()
    {
        using var game = GameProcess.Start(display.Name, "Boot", "autoplay-last-frame", "--autoplay", "0:0", "--frames", "240", "--offline");
        game.WaitForExit(120);
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("stopped after 240 frames (--frames)", game.Stdout);
        var shot = game.Picture();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300, "the last frame is nearly flat");
    }
}
