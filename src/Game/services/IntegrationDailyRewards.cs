using Ridgehaul.Engine;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Services;

/// <summary>
/// The daily-reward twin of <see cref="IntegrationTimedRewards"/>: every claimed day's amount goes onto
/// "MY_REWARD_KEY" (saved at once). Listens to the calendar's claims while enabled; the calendar is the
/// configured one, else the one on this object, else the first in the loaded scenes.
/// </summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    public DailyRewards? dailyRewards;

    DailyRewards? _listening;

    protected override void OnEnable()
    {
        _listening = dailyRewards ??= GetComponent<DailyRewards>() ?? Find.First<DailyRewards>();
        if (_listening is not null) _listening.onClaimPrize += OnClaimPrize;
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.onClaimPrize -= OnClaimPrize;
        _listening = null;
    }

    void OnClaimPrize(int day) => IntegrationTimedRewards.Add(IntegrationTimedRewards.Unit, _listening?.AmountOf(day) ?? 0, SceneObject);
}
