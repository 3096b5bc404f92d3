using System.Diagnostics;
using System.Text.RegularExpressions;
using CsCheck;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Content;

/// <summary>
/// Fuzz runs of the content readers over mutated shipped files: level scenes, the menu, vehicle and UI
/// templates (numbers swapped for extremes, values for other kinds, the file cut short or torn), WAV
/// sounds and PNG pictures (bytes flipped, cut, padded, header fields overwritten). Each case is loaded
/// the way the game loads it; the only way out is a content error, each case ends within its time and
/// allocates less than its bound, and no component's start-up call throws on what the reader let through.
/// </summary>
public class ContentFuzzTests
{
    static readonly string Shipped = ContentLocator.FindDefaultRoot();

    /// <summary>A case may allocate this much on its thread (the menu, the largest file, takes about 30 MiB).</summary>
    const long JsonAllocationBound = 192L << 20;

    /// <summary>A sound is only read as far as its header without a device; a picture may be as large as the decoder allows (4096 × 4096), decoded once with its raw rows beside it.</summary>
    const long SoundAllocationBound = 4L << 20;
    const long PictureAllocationBound = 3 * ImageDecoder.DefaultMaxPixels * 4;
    static readonly TimeSpan CaseBound = TimeSpan.FromSeconds(15);

    /// <summary>Each run stops taking new cases after this long (the cases it has run by then are counted).</summary>
    static readonly TimeSpan RunBudget = TimeSpan.FromSeconds(45);

    static readonly string[] SceneSeeds = ["0_Level0", "1_Level2", "2_Level1", "MainMenu"];
    static readonly string[] TemplateSeeds = ["TruckPlayer/CityBus", "TruckPlayer/LogTruck", "UI/LoadingPanel", "UI/GameplayPause", "UI/MenuStore"];

    /// <summary>What a number or a value is swapped for: past float range, past int range, huge sizes, signs, other kinds.</summary>
    static readonly string[] Swaps =
    [
        "1e39", "-1e39", "3e38", "1e308", "1e999", "2000000000", "-2147483648", "4294967296", "200000", "65537",
        "1e7", "-1", "0", "-0.5", "1e-45", "\"x\"", "null", "[]", "{}", "true", "[1e39, 0, 0]",
    ];

    static readonly Regex NumberToken = new(@"(?<![\w.""])-?\d+(\.\d+)?([eE][+-]?\d+)?(?![\w""])", RegexOptions.Compiled);
    static readonly Regex ValueToken = new(@"(?<=:\s*)(""[^""\\]*""|-?\d[\d.eE+-]*|true|false|null)", RegexOptions.Compiled);

    static string Mutate(string text, int kind, int at, int pick, int count)
    {
        var numbers = NumberToken.Matches(text);
        var values = ValueToken.Matches(text);
        for (var n = 0; n < count; n++)
        {
            switch (kind)
            {
                case 0 or 1 or 2 when numbers.Count > 0: // the likeliest mistakes: a number swapped
                    var m = numbers[(at + n * 7919) % numbers.Count];
                    text = text[..m.Index] + Swaps[(pick + n) % Swaps.Length] + text[(m.Index + m.Length)..];
                    numbers = NumberToken.Matches(text);
                    break;
                case 3 when values.Count > 0: // any member's value swapped
                    var v = values[(at + n * 104729) % values.Count];
                    text = text[..v.Index] + Swaps[(pick + n) % Swaps.Length] + text[(v.Index + v.Length)..];
                    values = ValueToken.Matches(text);
                    break;
                case 4:
                    return text[..(at % Math.Max(1, text.Length))]; // cut short
                case 5:
                    var start = at % Math.Max(1, text.Length);
                    return text[..start] + text[Math.Min(text.Length, start + 1 + pick * 37)..]; // a torn-out piece
                default:
                    var i = (at + n * 131) % Math.Max(1, text.Length);
                    text = text[..i] + (char)(' ' + pick % 95) + text[Math.Min(text.Length, i + 1)..]; // a character changed
                    break;
            }
        }
        return text;
    }

    static byte[] Mutate(byte[] seed, int kind, int at, byte value, int count)
    {
        var file = seed.ToList();
        var i = at % file.Count;
        switch (kind)
        {
            case 0:
                for (var k = 0; k < count; k++) file[(i + k * 131) % file.Count] ^= (byte)(value | 1);
                break;
            case 1:
                file.RemoveRange(i, file.Count - i);
                break;
            case 2:
                file.InsertRange(i, Enumerable.Repeat(value, count * 3));
                break;
            default:
                // The header fields: a WAV's sizes, format, channels, rate and bits; a PNG's size, depth and kind.
                var field = 4 + i % 40;
                for (var k = 0; k < Math.Min(count, 4) && field + k < file.Count; k++) file[field + k] = k == 0 ? value : (byte)(value >> k | 0x80);
                break;
        }
        return [.. file];
    }

    /// <summary>Runs one case on a thread of its own within the time bound, measuring what it allocates there.</summary>
    static void Bounded(string what, long allocationBound, Action load)
    {
        long allocated = 0;
        Exception? escaped = null;
        var run = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try { load(); }
            catch (ContentException) { }
            catch (Exception e) { escaped = e; }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        if (!run.Wait(CaseBound)) throw new TimeoutException($"{what} did not load or fail within {CaseBound.TotalSeconds} s");
        if (escaped is not null) throw new Exception($"{what}: {escaped.GetType().Name} escaped the reader", escaped);
        if (allocated > allocationBound) throw new Exception($"{what} allocated {allocated >> 20} MiB (bound {allocationBound >> 20} MiB)");
    }

    [Fact]
    public void Mutated_scenes_and_templates_fail_only_as_content_errors_within_their_bounds()
    {
        var overlay = Directory.CreateTempSubdirectory("ridgehaul-fuzz-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(overlay, "scenes"));
            Directory.CreateDirectory(Path.Combine(overlay, "resources", "Fuzz"));
            string[] seeds = [.. SceneSeeds.Select(s => $"scenes/{s}.json"), .. TemplateSeeds.Select(t => $"resources/{t}.json")];
            var texts = seeds.Select(s => File.ReadAllText(Path.Combine(Shipped, s))).ToArray();
            using var game = new Harness(overlay: overlay);
            var cases = 0;
            var refused = 0;
            var clock = Stopwatch.StartNew();
            var thrownAtStart = new List<string>();
            Log.Written += Listen;
            void Listen(LogEntry e)
            {
                if (e.Level == LogLevel.Error && Regex.IsMatch(e.Message, @"^\w+\.(Awake|OnEnable) threw ")) lock (thrownAtStart) thrownAtStart.Add(e.Message);
            }
            try
            {
                Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[0, 6], Gen.Int[0, 1 << 24], Gen.Int[0, Swaps.Length * 40], Gen.Int[1, 3])
                    .Sample(m =>
                    {
                        if (clock.Elapsed > RunBudget) return;
                        var (seed, kind, at, pick, count) = m;
                        var text = Mutate(texts[seed], kind, at, pick, count);
                        var n = ++cases;
                        var failures = game.Runtime.Scenes.Failures.Count;
                        var errorsAtStart = thrownAtStart.Count;
                        var what = $"{seeds[seed]} (mutation {kind} at {at}, pick {pick}, {count}×)";
                        if (seed < SceneSeeds.Length)
                        {
                            File.WriteAllText(Path.Combine(overlay, "scenes", $"Fuzz{n}.json"), text);
                            Bounded(what, JsonAllocationBound, () => game.Runtime.Scenes.Load($"Fuzz{n}"));
                            if (game.Runtime.Scenes.Failures.Count > failures) refused++;
                        }
                        else
                        {
                            File.WriteAllText(Path.Combine(overlay, "resources", "Fuzz", $"T{n}.json"), text);
                            Bounded(what, JsonAllocationBound, () =>
                            {
                                // A file that does not parse is logged and loads as nothing; one that parses may still fail its build.
                                if (Resources.Load<Template>($"Fuzz/T{n}") is not { } template)
                                {
                                    refused++;
                                    return;
                                }
                                try { template.Instantiate(); }
                                catch (ContentException) { refused++; throw; }
                            });
                        }
                        Assert.True(thrownAtStart.Count == errorsAtStart, $"{what} let through a value that a component threw on: {thrownAtStart.LastOrDefault()}");
                    }, iter: 2000, threads: 1);
            }
            finally
            {
                Log.Written -= Listen;
            }
            // Enough cases ran, and both ways out were taken: most mutations are refused, some are harmless.
            Assert.True(cases >= 100, $"only {cases} cases ran");
            Assert.InRange(refused, 1, cases - 1);
        }
        finally
        {
            Directory.Delete(overlay, true);
        }
    }

    [Fact]
    public void Mutated_sounds_and_pictures_fail_only_as_content_errors_within_their_bounds()
    {
        var overlay = Directory.CreateTempSubdirectory("ridgehaul-fuzz-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(overlay, "sounds"));
            Directory.CreateDirectory(Path.Combine(overlay, "textures"));
            string[] seeds = ["sounds/bip.wav", "sounds/buttonClick.wav", "sounds/coinPick.wav", "textures/levelLock.png", "textures/videoReward.png"];
            var files = seeds.Select(s => File.ReadAllBytes(Path.Combine(Shipped, s))).ToArray();
            using var game = new Harness(overlay: overlay);
            var cases = 0;
            var read = 0;
            var clock = Stopwatch.StartNew();
            Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Byte, Gen.Int[1, 8])
                .Sample(m =>
                {
                    if (clock.Elapsed > RunBudget) return;
                    var (seed, kind, at, value, count) = m;
                    var file = Mutate(files[seed], kind, at, value, count);
                    var n = ++cases;
                    var what = $"{seeds[seed]} (mutation {kind} at {at}, value {value}, {count}×): {Convert.ToBase64String(file.Length > 96 ? file[..96] : file)}";
                    var sound = seeds[seed].EndsWith(".wav");
                    var path = sound ? $"sounds/fuzz{n}.wav" : $"textures/fuzz{n}.png";
                    File.WriteAllBytes(Path.Combine(overlay, path), file);
                    Bounded(what, sound ? SoundAllocationBound : PictureAllocationBound, () =>
                    {
                        if (sound)
                        {
                            var clip = game.Runtime.Assets.Load<AudioClip>(path);
                            Assert.True(float.IsFinite(clip.Length) && clip.Length >= 0f, $"{what} gave a clip of {clip.Length} s");
                        }
                        else
                        {
                            // The window's reader decodes the whole picture; without a window only its header is read.
                            game.Runtime.Assets.Load<Texture>(path);
                            try { ImageDecoder.Decode(file); }
                            catch (InvalidDataException e) { throw new ContentException(path, null, e.Message, e); }
                        }
                        read++;
                    });
                }, iter: 6000, threads: 1);
            Assert.True(cases >= 500, $"only {cases} cases ran");
            Assert.InRange(read, 1, cases - 1);
        }
        finally
        {
            Directory.Delete(overlay, true);
        }
    }
}
