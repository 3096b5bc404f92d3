using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Notifications;

namespace Ridgehaul.Game.Services;

/// <summary>
/// One notification set up by the scene's author, scheduled on this component's first frame: at the next
/// time of day h:m:s (<see cref="TimeToTriggerType.FixTime"/>, local time; the current second still counts
/// as today), or after x hours, y minutes and z seconds (<see cref="TimeToTriggerType.AdditiveTime"/>,
/// fractions kept), on the channel its type names.
/// </summary>
public sealed class NotificationInstance : Behaviour
{
    public enum TimeToTriggerType
    {
        AdditiveTime = 0,
        FixTime = 1,
    }

    public enum NotificationChannel_type
    {
        DailyRewardChannel = 0,
        ReminderToOpenGameChannel = 1,
        DefaultChannel = 2,
    }

    public const string LastIdAssignedKey = "LastIdAssigned";

    /// <summary>The delivery time worked out on the first frame.</summary>
    public DateTimeOffset notificationTimeToSend;

    public int uniqueId;

    /// <summary>x hours, y minutes, z seconds: a time of day or a delay.</summary>
    public Vector3 timeInHoursAndMinutesAndSeconds;

    public TimeToTriggerType timeToTriggerType;
    public NotificationChannel_type notificationChannel_Type;
    public bool doRepeat;
    public string notificationTitle = "";
    public string notificationSubtitleText = "";

    /// <summary>Overwritten from the channel type on the first frame.</summary>
    public string _channelId = "";

    /// <summary>Kept in the preference store; 100 until something stores another.</summary>
    public static int lastIdAssigned
    {
        get => Prefs.GetInt(LastIdAssignedKey, 100);
        set => Prefs.SetInt(LastIdAssignedKey, value);
    }

    /// <summary>The channel id of a channel type; an unknown type gives the empty id (the game channel then).</summary>
    public static string ChannelFor(NotificationChannel_type type, string current) => type switch
    {
        NotificationChannel_type.DailyRewardChannel => NotificationManager.ChannelId,
        NotificationChannel_type.ReminderToOpenGameChannel => NotificationManager.ReminderChannelId,
        NotificationChannel_type.DefaultChannel => NotificationManager.NewsChannelId,
        _ => current,
    };

    protected override void Start()
    {
        _channelId = ChannelFor(notificationChannel_Type, _channelId);
        if (DeliveryTime() is not { } time) return;
        notificationTimeToSend = time;
        var manager = NotificationManager.instance;
        if (manager is null)
        {
            LogExtensions.LogWarning($"No notification manager: \"{notificationTitle}\" is not scheduled.", SceneObject, true);
            return;
        }
        manager.SendNotification(notificationTitle, notificationSubtitleText, time, uniqueId, null, doRepeat, _channelId,
            NotificationManager.smallIconName, NotificationManager.largeIconName);
    }

    /// <summary>The instant this notification is for, from now; null (logged) for a time of day that does not exist.</summary>
    public DateTimeOffset? DeliveryTime()
    {
        var (x, y, z) = (timeInHoursAndMinutesAndSeconds.X, timeInHoursAndMinutesAndSeconds.Y, timeInHoursAndMinutesAndSeconds.Z);
        if (timeToTriggerType == TimeToTriggerType.FixTime) return NextTimeOfDay(x, y, z);
        var ticks = Math.Round((double)x * TimeSpan.TicksPerHour + (double)y * TimeSpan.TicksPerMinute + (double)z * TimeSpan.TicksPerSecond);
        var now = NotificationClock.LocalNow;
        if (!double.IsFinite(ticks) || ticks > (DateTimeOffset.MaxValue - now).Ticks || ticks < -(now - DateTimeOffset.MinValue).Ticks)
        {
            LogExtensions.LogError($"The delay of \"{notificationTitle}\" ({x} h {y} min {z} s) is out of range; not scheduled.", SceneObject, true);
            return null;
        }
        return now.AddTicks((long)ticks);
    }

    DateTimeOffset? NextTimeOfDay(float x, float y, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || x < 0 || x >= 24 || y < 0 || y >= 60 || z < 0 || z >= 60)
        {
            LogExtensions.LogError($"\"{notificationTitle}\" is set for {x}:{y}:{z}, which is no time of day; not scheduled.", SceneObject, true);
            return null;
        }
        int h = (int)x, m = (int)y, s = (int)z;
        var now = NotificationClock.LocalNow;
        var passed = h < now.Hour || (h == now.Hour && m < now.Minute) || (h == now.Hour && m == now.Minute && s < now.Second);
        var day = now.Date.AddDays(passed ? 1 : 0);
        return NotificationClock.AtLocal(day.AddHours(h).AddMinutes(m).AddSeconds(s));
    }
}
