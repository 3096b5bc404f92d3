using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Adds the amount of every claimed timed reward to a running total, "MY_REWARD_KEY" in the preference
/// store (saved at once). Listens to the timer's claims while enabled; the timer is the configured one, else
/// the first in the loaded scenes. The timer's rewards are coins.
/// </summary>
public sealed class IntegrationTimedRewards : Behaviour
{
    public const string RewardKey = "MY_REWARD_KEY";
    public const string Unit = "coins";

    public TimedRewards? timedRewards;

    TimedRewards? _listening;

    protected override void OnEnable()
    {
        _listening = timedRewards ??= Find.First<TimedRewards>();
        if (_listening is not null) _listening.onClaimPrize += OnClaimPrize;
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.onClaimPrize -= OnClaimPrize;
        _listening = null;
    }

    void OnClaimPrize(int index)
    {
        var rewards = _listening?.rewards ?? [];
        var amount = index >= 0 && index < rewards.Length ? rewards[index] : 0;
        Add(Unit, amount, SceneObject);
    }

    /// <summary>Logs a claimed reward and adds its amount to the total.</summary>
    internal static void Add(string unit, int amount, SceneObject? context)
    {
        LogExtensions.Log($"Reward claimed: {amount} {unit}", context);
        Prefs.SetInt(RewardKey, unchecked(Prefs.GetInt(RewardKey) + amount));
    }
}
