using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>Something the follow camera can chase: where it is and how fast it goes (metres per second).</summary>
public interface IFollowTarget
{
    Transform Transform { get; }
    float Speed { get; }
}
