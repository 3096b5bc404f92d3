using System.Globalization;
using System.Text.RegularExpressions;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Tests.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>Every vehicle measured once on the test track by the feel walk, driven with the keys.</summary>
public sealed class FeelMeasurements : IDisposable
{
    public FeelMeasurements()
    {
        Game = new Harness();
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var walk = new FeelWalk(Game.Runtime, output);
        walk.Run(fenceRun: false);
        Figures = walk.Figures;
        Output = output.ToString();
    }

    public Harness Game { get; }
    public Dictionary<string, float> Figures { get; }
    public string Output { get; }

    public float this[string vehicle, string figure] =>
        Figures.TryGetValue($"{vehicle}.{figure}", out var value) ? value : throw new Xunit.Sdk.XunitException($"no {figure} for {vehicle} in:\n{Output}");

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// How heavy the six vehicles feel, measured on the test track's paved pad with the real controls: the
/// standing start, the stop, the lean in a turn, the yaw once the steering is let go, a full lock at speed.
/// </summary>
public class FeelTests(FeelMeasurements feel) : IClassFixture<FeelMeasurements>
{
    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void It_pulls_to_50_kmh_in_8_to_15_s_stops_from_50_in_18_to_35_m_and_pitches_both_ways(string name)
    {
        Assert.InRange(feel[name, "zero_to_50"], 8f, 15f);
        Assert.InRange(feel[name, "stop_from_50"], 18f, 35f);
        Assert.InRange(feel[name, "pitch_braking"], 0.5f, 5f);       // nose down under the brake
        Assert.InRange(feel[name, "pitch_accelerating"], 0.3f, 4f);  // squat under the throttle
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void It_leans_2_to_6_degrees_at_03_g_settles_its_yaw_on_release_and_never_spins_on_a_full_lock(string name)
    {
        Assert.InRange(feel[name, "turn_pull"], 0.27f, 0.33f);
        Assert.InRange(feel[name, "roll_at_0.3g"], 2f, 6f);
        Assert.InRange(feel[name, "yaw_rate_turning_30"], 5f, 90f);  // it did turn
        Assert.InRange(feel[name, "yaw_settle"], 0f, 0.3f);
        Assert.InRange(feel[name, "yaw_after_release"], 0f, 2f);
        Assert.InRange(feel[name, "full_lock_entry"], 45f, 60f);
        Assert.InRange(feel[name, "full_lock_slip"], 0f, 15f);
    }

    [Fact]
    public void Buses_pull_slower_than_trucks_the_loaded_trucks_slower_than_the_empty_one_and_no_two_alike()
    {
        string[] buses = ["CityBus", "SchoolBus", "CoachBus"], trucks = ["CargoTruck", "LogTruck", "DumpTruck"];
        Assert.True(buses.Min(b => feel[b, "zero_to_50"]) > trucks.Max(t => feel[t, "zero_to_50"]), feel.Output);
        Assert.True(feel["LogTruck", "zero_to_50"] > feel["CargoTruck", "zero_to_50"], feel.Output);
        Assert.True(feel["DumpTruck", "zero_to_50"] > feel["CargoTruck", "zero_to_50"], feel.Output);
        var times = buses.Concat(trucks).Select(v => feel[v, "zero_to_50"]).Order().ToList();
        for (var i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 0.3f, feel.Output);
        Assert.Matches(@"feel\.order\.buses_slower_than_trucks: ok", feel.Output);
        Assert.Matches(@"feel\.order\.loaded_slower_than_empty: ok", feel.Output);
    }

    [Fact]
    public void The_executable_prints_a_line_per_figure_all_in_their_bands_and_the_bus_reset_from_the_fence_finishes()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-feel-").FullName;
        try
        {
            var (code, output, err) = GameExecutable.Run(["--autoplay", "feel", "--headless", "--data-dir", dataDir]);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var vehicle in VehicleRig.Templates)
                foreach (var figure in new[] { "zero_to_50", "stop_from_50", "roll_at_0.3g", "yaw_settle", "yaw_after_release" })
                    Assert.Contains(lines, l => Regex.IsMatch(l, $@"^feel\.{vehicle}\.{Regex.Escape(figure)}: \d+(\.\d+)? (s|m|deg)( FAIL .+)?$"));
            // The bus driven through the fence at an angle is put back on the road behind it by R and finishes.
            var fence = Assert.Single(lines, l => l.StartsWith("feel.reset_from_fence: ", StringComparison.Ordinal));
            Assert.Matches(@"^feel\.reset_from_fence: ok \(hit at \d+°, reset to x = -?\d+\.\d, z = -?\d+\.\d, finished\)$", fence);
            Assert.DoesNotContain(lines, l => l.Contains("FAIL", StringComparison.Ordinal));
            Assert.Equal($"feel: all {lines.Length - 1} lines ok", lines[^1]);
            Assert.Equal(0, code);
            Assert.True(err.Trim().Length == 0, err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
