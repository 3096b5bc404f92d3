/*
 * Checks that reachability is read live from the runtime's current network status: replacing the
 * status object or flipping its flag shows at the next read, without an engine step.
 */
namespace Ridgehaul.Engine.Tests.Web;

public class ReachabilityTests
{
    [Fact]
    public void Reachability_follows_the_runtimes_network_status()
    {
        using var engine = new EngineHarness();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);

        var network = new ManualNetworkStatus(false);
        engine.Runtime.Network = network;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);

        network.IsReachable = true;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }
}
