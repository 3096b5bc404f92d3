namespace Ridgehaul.Engine;

/// <summary>What <see cref="Application.internetReachability"/> reports. A desktop has no carrier data.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
