using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// An achievement that counts up to <see cref="Achievement.targetProgressValue"/>. The stored counter is a
/// whole integer, but every reading and display of it is its low 8 bits (<see cref="GetProgress"/>), and it
/// unlocks only when the counter lands exactly on the target: a step past it leaves it locked for good.
/// </summary>
public sealed class ProgressAchievement : Achievement
{
    public const string ProgressKeyPrefix = "Progress";

    public ProgressAchievement(int id, string header, Texture? iconLock, Texture? iconUnlock, int targetProgressValue, int rewardValue)
        : base(id, header, iconLock, iconUnlock, targetProgressValue, rewardValue) { }

    public static string ProgressKey(int id) => ProgressKeyPrefix + id;

    /// <summary>The stored counter, unlimited (a direct unlock adds 100 to it).</summary>
    public int Progress
    {
        get => Prefs.GetInt(ProgressKey(id));
        set => Prefs.SetInt(ProgressKey(id), value);
    }

    /// <summary>The counter as shown: its low 8 bits.</summary>
    public byte GetProgress() => unchecked((byte)Progress);

    public void AddProgress(byte progress) => Progress = unchecked(Progress + progress);

    /// <summary>Unlocked exactly when the counter equals the target; stores and returns that.</summary>
    public bool Check()
    {
        var reached = Progress == targetProgressValue;
        isUnlocked = reached;
        return reached;
    }

    public override void Reset()
    {
        isUnlocked = false;
        Progress = 0;
    }

    public void UpdateProgressSlider() { }
}
