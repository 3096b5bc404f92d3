using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// The unlock effects: when the registry reports an unlock, the unlock sound plays and then the reported
/// object's element (the pop-up) fades. Progress reports do nothing here.
/// Listens to: the achievements registry's reports (as its <see cref="IObserver"/>). Raises: UnlockAchievementEvent.
/// </summary>
public sealed class AchievementsObserver : Behaviour, IObserver
{
    public delegate void UnlockEffect();

    public AudioSource? achievementUnlockSound;

    /// <summary>The object of the latest unlock report.</summary>
    public SceneObject? achievement;

    public event UnlockEffect? UnlockAchievementEvent;

    protected override void Start()
    {
        AchievementsControl.Instance?.AddObserver(this);
        UnlockAchievementEvent += PlayUnlockSound;
        UnlockAchievementEvent += FadeAchievement;
    }

    public void OnUpdate(SceneObject? achievementObject, int idAchievement)
    {
        achievement = achievementObject;
        UnlockAchievementEvent?.Invoke();
    }

    public void OnProgressUpdate(SceneObject? achievementObjects, int idAchievements) { }

    void PlayUnlockSound() => achievementUnlockSound?.Play();

    void FadeAchievement()
    {
        if (achievement is { IsDestroyed: false } target) target.GetComponent<AchievementElement>()?.Fade();
    }
}
