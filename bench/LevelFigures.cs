namespace Ridgehaul.Bench;

/// <summary>What the level benchmark measured of one level.</summary>
sealed record LevelFigures(int Mode, int Level, double LoadMs, double WorstFirstSecondMs, double MedianUs, double P99Us, double BytesPerFrame, int AllocatingFrames, int Frames);
