using Ridgehaul.Engine;
using Ridgehaul.Game.Achievements;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Menu;

/// <summary>What a <see cref="ClaimBadge"/> watches.</summary>
public enum ClaimSource { DailyReward, Achievements }

/// <summary>
/// A small marker on a title-screen button that lights up while something behind it waits to be claimed:
/// today's daily reward, or a milestone or badge that is unlocked and not yet claimed. It shows or hides
/// its <see cref="badge"/> four times a second.
/// </summary>
public sealed class ClaimBadge : Behaviour
{
    public ClaimSource source;
    public DailyRewards? dailyRewards;
    public SceneObject? badge;

    const float CheckInterval = 0.25f;
    float _nextCheck;

    // The milestones' preference keys, made once rather than on every check.
    static readonly (string Available, string Claimed)[] MilestoneKeys =
        MilestoneList.Milestones.Select(m => (GameManager.AvailableKey(m.number), GameManager.ClaimedKey(m.number))).ToArray();

    protected override void OnEnable() => _nextCheck = 0f;

    protected override void Update()
    {
        if (badge is null || Time.realtimeSinceStartup < _nextCheck) return;
        _nextCheck = Time.realtimeSinceStartup + CheckInterval;
        var waiting = source == ClaimSource.DailyReward ? dailyRewards is { CanClaim: true } : AchievementWaiting();
        if (badge.ActiveSelf != waiting) badge.SetActive(waiting);
    }

    static bool AchievementWaiting()
    {
        foreach (var (available, claimed) in MilestoneKeys)
        {
            if (Prefs.GetInt(available) == 1 && Prefs.GetInt(claimed) == 0) return true;
        }
        if (AchievementsControl.Instance is not { } registry) return false;
        foreach (var achievement in registry.GetAchievements())
        {
            if (achievement.isUnlocked && !achievement.isClaimed) return true;
        }
        return false;
    }
}
