using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>Told by the achievement registry when an achievement unlocks or its progress moves.</summary>
public interface IObserver
{
    /// <summary>An achievement unlocked; achievementObject is the registry's pop-up.</summary>
    void OnUpdate(SceneObject? achievementObject, int idAchievement);

    /// <summary>An achievement's progress changed.</summary>
    void OnProgressUpdate(SceneObject? achievementObjects, int idAchievements);
}
