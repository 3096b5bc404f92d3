using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>Something that tells its observers, in the order they were added.</summary>
public interface IObservable
{
    void AddObserver(IObserver observer);
    void RemoveObserver(IObserver observer);

    /// <summary>OnProgressUpdate on every observer when callForProgress, else OnUpdate.</summary>
    void Notify(SceneObject? achievementObject, int idAchievement, bool callForProgress);
}
