namespace Ridgehaul.Bench;

/// <summary>What the level benchmark measured of one level.</summary>
/// <remarks>The driving figures are of steady driving, from a second after the driving screen came up; that first
/// second (the driving screen's own start: its readouts, route line and gauges) is counted apart.</remarks>
sealed record LevelFigures(int Mode, int Level, double LoadMs, double WorstFirstSecondMs, double MedianUs, double P99Us, double BytesPerFrame, int AllocatingFrames, int Frames,
    double DrivingStartBytes, double DrivingStartWorstMs);
