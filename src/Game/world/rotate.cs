using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

// The name is the one level content uses for this component.
#pragma warning disable CS8981
/// <summary>Turns its object about its own axes at a steady rate (degrees a second), step by physics step: windmills, signs, fans.</summary>
public sealed class rotate : Behaviour
{
    public float speedX = 10f;
    public float speedY = 10f;
    public float speedZ = 10f;

    protected override void FixedUpdate() =>
        Transform.Rotate(new Vector3(speedX, speedY, speedZ) * Time.deltaTime, Space.Self);
}
#pragma warning restore CS8981
