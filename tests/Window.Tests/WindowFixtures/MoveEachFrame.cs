using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.WindowFixtures;

/// <summary>Moves its object by a fixed step every frame, so where it is depends on the frame alone.</summary>
public sealed class MoveEachFrame : Behaviour
{
    public Vector3 step = new(0.05f, 0f, 0f);

    protected override void Update() => Transform.Position += step;
}
