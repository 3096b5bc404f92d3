using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>Whether the device reports a reachable network (the ad layer's one question about it).</summary>
static class Reachability
{
    public static bool IsReachable => Application.internetReachability != NetworkReachability.NotReachable;
}
