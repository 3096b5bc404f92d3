using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>Spins its object about its own z axis by rotationSpeed degrees every frame (a loading spinner).</summary>
public sealed class RotatingUI : Behaviour
{
    public float rotationSpeed = 0.1f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, rotationSpeed), Space.Self);
}
