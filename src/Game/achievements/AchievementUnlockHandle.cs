using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// What content binds to unlock a plain achievement from a scene other than the registry's: Unlock with
/// an id (or a title) calls the running registry's GetAchievement, which fills and fades the pop-up.
/// Without a registry nothing happens.
/// </summary>
public sealed class AchievementUnlockHandle : Behaviour
{
    public void Unlock(int id) => AchievementsControl.Instance?.GetAchievement(id);

    public void Unlock(string header) => AchievementsControl.Instance?.GetAchievement(header);
}
