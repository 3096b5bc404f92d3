using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Drives the player vehicle: turns the throttle (<see cref="raceInput"/>) and steering (<see cref="turnInput"/>)
/// into motor torque, brake torque and steering on its wheel colliders; handles respawn pose, coins,
/// the finish and mud. (Driving rules are being written.)
/// </summary>
public sealed partial class OffroadCarController : Behaviour
{
    public Offroad_Wheel[] Wheels = [];
    public float MotorPower;
    public float SteeringAngle;
    public float BrakingTorque;
    public float MaxSpeed = 1f;
    public Vector3 lastSavedPos;
    public Quaternion lastSavedRot = Quaternion.Identity;
    public ParticleSystem? particle;
    public ParticleSystem? CheckPoint_Particles;
    public Transform? CenterOfMass;
    public bool IsInMud;
    public Color col = new(0.36f, 0.27f, 0.2f, 0f);
    public Material? MudMatTyreMaterial;
    public float speed;
    public float raceInput;
    public float turnInput;
    public ParticleSystem[] RoadParticles = [];
    public SceneObject[] mudParticles = [];
}
