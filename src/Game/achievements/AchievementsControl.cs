using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// The achievement registry: a persistent component that loads the achievement definitions from the
/// resources folder when it is created, adds progress, unlocks, fills the unlock pop-up and tells its
/// observers (the list screen, the unlock sound and fade). Content drives it only through its public
/// operations and <see cref="ProgressAchievementHandle"/>; the newest registry replaces an older one,
/// whose whole object goes.
/// </summary>
public sealed class AchievementsControl : Behaviour, IObservable
{
    static readonly RuntimeLocal<AchievementsControl> Current = new();

    /// <summary>The live registry, or null.</summary>
    public static AchievementsControl? Instance => Current.Value is { IsDestroyed: false } c ? c : null;

    public List<IObserver> observers = [];
    public Achievement[] achievements = [];

    /// <summary>The unlock pop-up; also the original that pop-up copies are made from.</summary>
    public SceneObject? achievementPopup;

    public string resourcesFolderPathWithAchievements = "Achievements";

    /// <summary>Clears every achievement's progress and unlock (not its claim) when the registry starts.</summary>
    public bool resetAllProgressAchievementsInStart = true;

    public Text? achievement_header;
    public Image? achievement_icon;

    /// <summary>Copied at start into the pop-up's playAnimationInStart.</summary>
    public bool useMultipleAchievements;

    /// <summary>Where pop-up copies go.</summary>
    public RectTransform? achievementsGrid;

    /// <summary>Seconds a pop-up copy stays.</summary>
    public float timeOfDestroying = 5f;

    protected override void Awake()
    {
        if (Instance is { } older && older != this) older.SceneObject.Destroy();
        Current.Value = this;
        SceneObject.MarkPersistent();

        achievements = Resources.LoadAll<AchievementDefinition>(resourcesFolderPathWithAchievements)
            .Select(d => d.Create())
            .ToArray();
        if (resetAllProgressAchievementsInStart) ResetAllProgress();
        if (achievementPopup?.GetComponent<AchievementElement>() is { } element) element.playAnimationInStart = useMultipleAchievements;
    }

    protected override void OnDestroy()
    {
        if (Current.Value == this) Current.Value = null;
    }

    // ----- look-ups -----------------------------------------------------------------------------

    public Achievement[] GetAchievements() => achievements;

    public Achievement? FindAchievementByID(int id) => Array.Find(achievements, a => a.id == id);

    public Achievement? FindAchievementByHeader(string header) => Array.Find(achievements, a => string.Equals(a.header, header, StringComparison.Ordinal));

    public Achievement? GetAchievementAtIndexForAdvanceFeatures(int index) => FindAchievementByID(index);

    // ----- progress -----------------------------------------------------------------------------

    /// <summary>
    /// Adds count to a locked achievement's counter, tells the observers, and when the counter has landed
    /// exactly on the target, tells them of the unlock and fills the pop-up.
    /// </summary>
    public void AddProgressAchievement(ProgressAchievement? achievement, byte count)
    {
        if (achievement is null || achievement.isUnlocked) return;
        achievement.AddProgress(count);
        achievement.Check();
        Notify(achievementPopup, achievement.id, true);
        if (!achievement.Check()) return;
        Notify(achievementPopup, achievement.id, false);
        Output(achievement_header, achievement_icon, achievement);
    }

    /// <summary>The same with a 32-bit count, of which only the low 8 bits count (300 adds 44).</summary>
    public void AddProgressAchievement(ProgressAchievement? achievement, int count) =>
        AddProgressAchievement(achievement, unchecked((byte)count));

    public void AddProgressAchievementByHeader(string header, byte count) =>
        AddProgressAchievement(FindAchievementByHeader(header) as ProgressAchievement, count);

    public void AddProgressAchievementByID(int id, byte count) =>
        AddProgressAchievement(FindAchievementByID(id) as ProgressAchievement, count);

    public void AddProgressAchievementByID(int id, int count) =>
        AddProgressAchievement(FindAchievementByID(id) as ProgressAchievement, count);

    // ----- unlocking ----------------------------------------------------------------------------

    /// <summary>
    /// Unlocks at once. A progress achievement gets 100 added to its stored counter (it is not set to the
    /// target, so its row can read more than the target, or wrap past 255).
    /// </summary>
    public void UnlockAchievement(Achievement? achievement, Text? outputHeader, Image? outputIcon)
    {
        if (achievement is null || achievement.isUnlocked) return;
        if (achievement is ProgressAchievement progress) progress.Progress = unchecked(progress.Progress + 100);
        achievement.isUnlocked = true;
        Notify(achievementPopup, achievement.id, false);
        Output(outputHeader, outputIcon, achievement);
    }

    public void GetAchievement(Achievement? achievement) => UnlockAchievement(achievement, achievement_header, achievement_icon);

    public void GetAchievement(string header) => GetAchievement(FindAchievementByHeader(header));

    public void GetAchievement(int id) => GetAchievement(FindAchievementByID(id));

    /// <summary>Unlocks into a fresh copy of the pop-up under the grid, which fades in and goes after a while.</summary>
    public void GetAchievementInPopupCopy(Achievement? achievement)
    {
        if (achievement is null || achievement.isUnlocked || achievementPopup is null) return;
        var copy = SceneObject.Instantiate(achievementPopup, Vector3.Zero, Quaternion.Identity, achievementsGrid?.Transform ?? achievementPopup.Transform.Parent);
        var element = copy.GetComponent<AchievementElement>();
        element?.SetAnimationState(true);
        element?.SetAchievementID(achievement.id);
        copy.SetActive(true);
        UnlockAchievement(achievement, element?.header, element?.icon);
        Invoke(() => { if (!copy.IsDestroyed) copy.Destroy(); }, timeOfDestroying);
    }

    public void GetAchievementInPopupCopyByHeader(string header) => GetAchievementInPopupCopy(FindAchievementByHeader(header));

    public void GetAchievementInPopupCopyByID(int id) => GetAchievementInPopupCopy(FindAchievementByID(id));

    public void ResetAllProgress()
    {
        foreach (var achievement in achievements) achievement.Reset();
    }

    // ----- output -------------------------------------------------------------------------------

    public static void Output(Text? header, Image? icon, Achievement achievement)
    {
        if (header is not null) header.text = achievement.header;
        if (icon is not null) icon.sprite = achievement.icon_unlock;
    }

    public static void Output(Text? header, Image? icon, ProgressAchievement achievement, Slider? slider)
    {
        Output(header, icon, achievement);
        if (slider is not null && achievement.targetProgressValue != 0) slider.value = achievement.GetProgress() / (float)achievement.targetProgressValue;
    }

    // ----- observers ----------------------------------------------------------------------------

    public void AddObserver(IObserver observer) => observers.Add(observer);

    public void RemoveObserver(IObserver observer) => observers.Remove(observer);

    /// <summary>Tells every observer in the order they came; one whose component is gone is dropped first.</summary>
    public void Notify(SceneObject? achievementObject, int idAchievement, bool callForProgress)
    {
        observers.RemoveAll(o => o is Component { IsDestroyed: true });
        foreach (var observer in observers.ToArray())
        {
            if (observer is Component { IsDestroyed: true }) continue;
            if (callForProgress) observer.OnProgressUpdate(achievementObject, idAchievement);
            else observer.OnUpdate(achievementObject, idAchievement);
        }
    }
}
