using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Schedules the four "We miss you!" reminders on its first frame, 2 hours, 12 hours, 23 hours and about a
/// week after this launch (ids 2 to 5), when the notification manager's scheduler is ready by then; the
/// manager cleared the previous launch's reminders on its own first frame, so they always count from the
/// latest launch. Persistent and single: a later caller destroys its own object.
/// </summary>
public sealed class DailyRetentionCaller : Behaviour
{
    static readonly RuntimeLocal<DailyRetentionCaller> Instance = new();

    /// <summary>Delay in seconds, number and unit in the body, id — as the reminders go out.</summary>
    public static readonly (double Seconds, int Number, string Unit, int Id)[] Reminders =
    [
        (7200, 2, " hours", 2),
        (43200, 12, " hours", 3),
        (82800, 1, " day", 4),
        (600000, 7, " day", 5),
    ];

    public const string Title = "We miss you!";

    public static DailyRetentionCaller? instance => Instance.Value is { IsDestroyed: false } c ? c : null;

    protected override void Awake()
    {
        if (instance is null)
        {
            Instance.Value = this;
            SceneObject.MarkPersistent();
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        if (instance != this) return;
        var manager = NotificationManager.instance;
        if (manager?.manager is not { Initialized: true }) return;
        try
        {
            foreach (var (seconds, number, unit, id) in Reminders)
                manager.RetentionReminderTest(seconds, Title, "You've been away for " + number + unit, id);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message, SceneObject, true);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance.Value == this) Instance.Value = null;
    }
}
