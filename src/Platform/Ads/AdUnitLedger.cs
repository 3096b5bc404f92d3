namespace Ridgehaul.Platform.Ads;

/// <summary>Where one ad unit stands.</summary>
enum AdUnitPhase { Idle, Loading, Ready, Showing, Failed }

/// <summary>
/// A network client's book of its ad units: phase, counts, last error and the loaded ad, under one lock,
/// so is-ready queries from the main thread and load completions on pool threads agree.
/// </summary>
sealed class AdUnitLedger
{
    readonly object _gate = new();
    readonly Dictionary<(string Unit, AdFormat Format), Entry> _units = [];

    public sealed class Entry(string unit, AdFormat format)
    {
        public string Unit { get; } = unit;
        public AdFormat Format { get; } = format;
        public AdUnitPhase Phase;
        public int Loads;
        public int Failures;
        public string? LastError;
        public LoadedAd? Ad;
    }

    /// <summary>Runs a change or a read under the lock.</summary>
    public T With<T>(string unit, AdFormat format, Func<Entry, T> action)
    {
        lock (_gate)
        {
            if (!_units.TryGetValue((unit, format), out var entry)) _units[(unit, format)] = entry = new Entry(unit, format);
            return action(entry);
        }
    }

    public IReadOnlyList<AdUnitState> States()
    {
        lock (_gate)
        {
            return _units.Values
                .OrderBy(e => e.Format).ThenBy(e => e.Unit, StringComparer.Ordinal)
                .Select(e => new AdUnitState(e.Unit, e.Format, e.Phase.ToString().ToLowerInvariant(), e.Loads, e.Failures, e.LastError))
                .ToArray();
        }
    }
}

/// <summary>A filled ad with its picture (null when the picture could not be had: the title stands alone).</summary>
sealed record LoadedAd(AdCreative Creative, byte[]? Picture);
