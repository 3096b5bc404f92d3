using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// What content binds to raise an achievement's progress: a button's or an event's call to AddProgress
/// with an id (or a title) goes to the running registry. Without a registry nothing happens.
/// </summary>
public sealed class ProgressAchievementHandle : Behaviour
{
    /// <summary>The step of the achievement and title overloads.</summary>
    public byte countProgress = 1;

    public void AddProgress(ProgressAchievement achievement) => AchievementsControl.Instance?.AddProgressAchievement(achievement, countProgress);

    public void AddProgress(string header) => AchievementsControl.Instance?.AddProgressAchievementByHeader(header, countProgress);

    /// <summary>One step for the achievement with this id (the step goes back to 1).</summary>
    public void AddProgress(int id)
    {
        countProgress = 1;
        AchievementsControl.Instance?.AddProgressAchievementByID(id, (byte)1);
    }

    public void AddProgress(int id, int countProgress) => AchievementsControl.Instance?.AddProgressAchievementByID(id, countProgress);
}
