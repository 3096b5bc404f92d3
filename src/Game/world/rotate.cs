using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

// The lower-case name is the one the design gives this component.
#pragma warning disable CS8981
/// <summary>
/// Turns its object about its own axes at a steady rate (degrees a second of game time), step by physics step:
/// the menu's showroom turntable plate.
/// </summary>
public sealed class rotate : Behaviour
{
    public float speedX = 10f;
    public float speedY = 10f;
    public float speedZ = 10f;

    protected override void FixedUpdate() =>
        Transform.Rotate(new Vector3(speedX, speedY, speedZ) * Time.deltaTime, Space.Self);
}
#pragma warning restore CS8981
