using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// Marks the list screen's grid, the container its rows are created under. The first one found stays
/// <see cref="instance"/>; a later one removes its own component (its object stays). Not persistent.
/// </summary>
public sealed class AchievementsManager : Behaviour
{
    static readonly RuntimeLocal<AchievementsManager> Recorded = new();

    public RectTransform? achievementsGrid;

    public static AchievementsManager? instance
    {
        get
        {
            if (Recorded.Value is { IsDestroyed: false } current) return current;
            if (Runtime.Current is null) return null;
            Recorded.Value = Find.First<AchievementsManager>();
            return Recorded.Value;
        }
    }

    protected override void Awake()
    {
        if (Recorded.Value is { IsDestroyed: false } current && current != this) Destroy();
        else Recorded.Value = this;
    }

    protected override void OnDestroy()
    {
        if (Recorded.Value == this) Recorded.Value = null;
    }
}
