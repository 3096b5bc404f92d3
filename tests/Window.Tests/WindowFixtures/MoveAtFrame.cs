using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.WindowFixtures;

/// <summary>Puts another object somewhere else once, at a given frame (the object itself runs nothing).</summary>
public sealed class MoveAtFrame : Behaviour
{
    public Transform? target;
    public int frame = 60;
    public Vector3 to;
    int _seen;

    protected override void Update()
    {
        if (++_seen == frame && target is not null) target.Position = to;
    }
}
