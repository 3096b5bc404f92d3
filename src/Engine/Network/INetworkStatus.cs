namespace Ridgehaul.Engine;

/// <summary>Whether the device can reach a network; read every frame, so it must answer at once.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}
