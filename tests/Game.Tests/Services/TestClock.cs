namespace Ridgehaul.Game.Tests.Services;

/// <summary>A wall clock the test sets, in a time zone of its own (so local and UTC times differ).</summary>
public sealed class TestClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    /// <summary>A zone two hours ahead of UTC with no summer time.</summary>
    public static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Ridgehaul+2", TimeSpan.FromHours(2), "Test +2", "Test +2");

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;

    /// <summary>A local wall-clock time in <see cref="PlusTwo"/>.</summary>
    public static DateTimeOffset Local(int year, int month, int day, int hour, int minute, int second = 0) =>
        new(year, month, day, hour, minute, second, TimeSpan.FromHours(2));
}
