using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// The wall clock and time zone that notifications are scheduled and delivered by: the machine's, unless
/// a run puts its own (tests, tools). The setting belongs to the running game and never leaks into the next.
/// </summary>
public static class NotificationClock
{
    static readonly RuntimeLocal<TimeProvider> Override = new();

    /// <summary>The clock to read instead of the machine's; null (the default) reads the machine's.</summary>
    public static TimeProvider? Source
    {
        get => Override.Value;
        set => Override.Value = value;
    }

    public static TimeProvider Current => Override.Value ?? TimeProvider.System;

    public static DateTimeOffset UtcNow => Current.GetUtcNow();

    /// <summary>Now as the local wall clock shows it, with the local offset.</summary>
    public static DateTimeOffset LocalNow => Current.GetLocalNow();

    public static TimeZoneInfo LocalZone => Current.LocalTimeZone;

    /// <summary>
    /// The instant a local wall-clock time denotes in the clock's zone. A time skipped by a move to summer
    /// time is taken as the same time after the move; a time that happens twice counts as its first.
    /// </summary>
    public static DateTimeOffset AtLocal(DateTime wallClock)
    {
        var zone = LocalZone;
        var local = DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(local)) local = local.AddHours(1);
        var offset = zone.IsAmbiguousTime(local) ? zone.GetAmbiguousTimeOffsets(local).Max() : zone.GetUtcOffset(local);
        return new DateTimeOffset(local, offset);
    }
}
