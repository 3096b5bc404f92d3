namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>SplitMix64: the same numbers for the same seed on every machine and runtime version.</summary>
sealed class Rng(int seed)
{
    ulong _state = 0x9E3779B97F4A7C15ul ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9ul;

    ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) / (float)(1ul << 24);

    public float Range(float min, float max) => min + (max - min) * Float();

    /// <summary>Uniform in [0, count).</summary>
    public int Index(int count) => (int)((Next() >> 33) % (ulong)count);
}
