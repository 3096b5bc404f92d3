namespace Ridgehaul.Platform.Ads.Max;

/// <summary>What the mediation network says about a shown or loaded ad.</summary>
public sealed record MaxAdInfo(string AdUnitId, string CreativeId, string NetworkName, double Revenue);

/// <summary>The reward a rewarded ad paid (label and amount are the network's; the game does not use them).</summary>
public sealed record MaxReward(string Label, int Amount);

/// <summary>
/// The events of one ad format. The network raises them on thread-pool threads, never on the game's main
/// thread: a handler that touches game state hands its work to the main-thread dispatcher.
/// </summary>
public sealed class MaxAdEvents
{
    public event Action<string, MaxAdInfo>? OnAdLoaded;
    public event Action<string, AdError>? OnAdLoadFailed;
    public event Action<string, MaxAdInfo>? OnAdDisplayed;
    public event Action<string, AdError, MaxAdInfo>? OnAdDisplayFailed;
    public event Action<string, MaxAdInfo>? OnAdHidden;
    public event Action<string, MaxAdInfo>? OnAdClicked;
    public event Action<string, MaxAdInfo>? OnAdRevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedReward;

    internal void Loaded(string unit, MaxAdInfo info) => OnAdLoaded?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdError error) => OnAdLoadFailed?.Invoke(unit, error);
    internal void Displayed(string unit, MaxAdInfo info) => OnAdDisplayed?.Invoke(unit, info);
    internal void DisplayFailed(string unit, AdError error, MaxAdInfo info) => OnAdDisplayFailed?.Invoke(unit, error, info);
    internal void Hidden(string unit, MaxAdInfo info) => OnAdHidden?.Invoke(unit, info);
    internal void Clicked(string unit, MaxAdInfo info) => OnAdClicked?.Invoke(unit, info);
    internal void RevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaid?.Invoke(unit, info);
    internal void ReceivedReward(string unit, MaxReward reward, MaxAdInfo info) => OnAdReceivedReward?.Invoke(unit, reward, info);
}
