using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// One achievement as the registry loads it: a read-only definition (id, title, icons, reward) whose
/// state lives in the preference store under keys ending in the id, read and written straight through,
/// so nothing is cached here and a restart sees exactly what was stored. A plain achievement unlocks in
/// one step; see <see cref="ProgressAchievement"/> for the counting kind.
/// </summary>
public class Achievement
{
    public const string UnlockedKeyPrefix = "isUnlocked";
    public const string ClaimedKeyPrefix = "isAchievementClaimed";

    public Achievement(int id, string header, Texture? iconLock, Texture? iconUnlock, int targetProgressValue, int rewardValue)
    {
        this.id = id;
        _unlockedKey = UnlockedKey(id);
        _claimedKey = ClaimedKey(id);
        this.header = header;
        icon_lock = iconLock;
        icon_unlock = iconUnlock;
        this.targetProgressValue = targetProgressValue;
        this.rewardValue = rewardValue;
    }

    /// <summary>Identity, and the suffix of every preference key of this achievement.</summary>
    public int id { get; }

    /// <summary>Title in rows and in the pop-up; also a look-up key.</summary>
    public string header { get; }

    public Texture? icon_lock { get; }
    public Texture? icon_unlock { get; }

    /// <summary>Progress needed (progress achievements only).</summary>
    public int targetProgressValue { get; }

    /// <summary>Shown in the row's reward label; the coins a claim pays.</summary>
    public int rewardValue { get; }

    // Made once: the state is read from menus several times a second.
    readonly string _unlockedKey, _claimedKey;

    public static string UnlockedKey(int id) => UnlockedKeyPrefix + id;
    public static string ClaimedKey(int id) => ClaimedKeyPrefix + id;

    public bool isUnlocked
    {
        get => Prefs.GetInt(_unlockedKey) != 0;
        set => Prefs.SetInt(_unlockedKey, value ? 1 : 0);
    }

    public bool isClaimed
    {
        get => Prefs.GetInt(_claimedKey) != 0;
        set => Prefs.SetInt(_claimedKey, value ? 1 : 0);
    }

    public int GetID() => id;
    public string GetHeader() => header;
    public Texture? GetUnlockedIcon() => icon_unlock;
    public Texture? GetLockedIcon() => icon_lock;
    public bool GetState() => isUnlocked;
    public void SetState(bool state) => isUnlocked = state;

    /// <summary>Back to locked; a claim stays.</summary>
    public virtual void Reset() => isUnlocked = false;

    public override string ToString() => $"{GetType().Name} {id} '{header}'";
}
