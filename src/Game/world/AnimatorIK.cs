using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>Which hand an inverse-kinematics goal is for.</summary>
public enum AvatarIKGoal { LeftHand, RightHand }

/// <summary>
/// Pins a character's hands to two points (a driver's hands on the wheel, a passenger holding a rail). Every
/// frame, once its animator has posed the character, the hand goals get full position and rotation weight
/// and the poses of <see cref="leftHand"/> and <see cref="rightHand"/>; then each arm (the parts "ArmL" and
/// "ArmR", pivoting at the shoulder and hanging down their −Y) is turned so its hand reaches towards its goal
/// and its front faces the way the goal faces, each by its weight. An arm jointed at the elbow ("ElbowL",
/// "ElbowR" below it, with its "Hand" below that) bends there first, forwards, just enough for the hand to
/// reach the goal (straight when the goal is out of reach), and the hand is what is aimed and turned.
/// </summary>
public sealed class AnimatorIK : Behaviour
{
    public Animator? animator;
    public Transform? leftHand;
    public Transform? rightHand;

    readonly Goal[] _goals = [new(), new()];
    Transform? _armL, _armR;
    Limb? _limbL, _limbR;

    /// <summary>An arm jointed at the elbow: the joint, the hand and the two lengths at rest.</summary>
    sealed record Limb(Transform Elbow, Quaternion ElbowRest, Transform Hand, float Upper, float Lower);

    sealed class Goal
    {
        public float PositionWeight, RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        _armL = FindPart(Transform, "ArmL");
        _armR = FindPart(Transform, "ArmR");
        _limbL = Jointed(_armL, "ElbowL");
        _limbR = Jointed(_armR, "ElbowR");
    }

    static Limb? Jointed(Transform? arm, string elbowName)
    {
        if (arm is null || FindPart(arm, elbowName) is not { } elbow || FindPart(elbow, "Hand") is not { } hand) return null;
        var upper = elbow.LocalPosition.Length() * arm.LocalScale.Y;
        var lower = hand.LocalPosition.Length();
        return upper > 1e-4f && lower > 1e-4f ? new Limb(elbow, elbow.LocalRotation, hand, upper, lower) : null;
    }

    protected override void OnEnable() => Runtime.Service<IkPass>().Add(this);
    protected override void OnDisable() => Runtime.Service<IkPass>().Remove(this);

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].Rotation;

    /// <summary>The inverse-kinematics pass: sets the goals from the two hand transforms.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        if (leftHand is not null)
        {
            SetIKPosition(AvatarIKGoal.LeftHand, leftHand.Position);
            SetIKRotation(AvatarIKGoal.LeftHand, leftHand.Rotation);
        }
        if (rightHand is not null)
        {
            SetIKPosition(AvatarIKGoal.RightHand, rightHand.Position);
            SetIKRotation(AvatarIKGoal.RightHand, rightHand.Rotation);
        }
    }

    /// <summary>Runs after every LateUpdate (the animator has written its pose), before drawing.</summary>
    internal void Solve()
    {
        if (animator is null || !animator.IsActiveAndEnabled) return;
        OnAnimatorIK(0);
        if (leftHand is not null) Reach(_armL, _limbL, _goals[(int)AvatarIKGoal.LeftHand]);
        if (rightHand is not null) Reach(_armR, _limbR, _goals[(int)AvatarIKGoal.RightHand]);
    }

    static void Reach(Transform? arm, Limb? limb, Goal goal)
    {
        if (arm is null) return;
        if (limb is not null)
        {
            ReachJointed(arm, limb, goal);
            return;
        }
        if (goal.PositionWeight > 0f)
        {
            var hanging = -arm.Up;
            var wanted = goal.Position - arm.Position;
            if (wanted.LengthSquared() > 1e-8f)
            {
                var swing = FromTo(hanging, Vector3.Normalize(wanted));
                arm.Rotation = Quaternion.Slerp(Quaternion.Identity, swing, goal.PositionWeight) * arm.Rotation;
            }
        }
        if (goal.RotationWeight > 0f)
        {
            // Twist about the arm so its front (−Z) follows the goal's front as far as the arm's direction allows.
            var axis = -arm.Up;
            var front = Flatten(arm.Forward, axis);
            var goalFront = Flatten(Vector3.Transform(-Vector3.UnitZ, goal.Rotation), axis);
            if (front.LengthSquared() > 1e-8f && goalFront.LengthSquared() > 1e-8f)
            {
                var twist = FromTo(Vector3.Normalize(front), Vector3.Normalize(goalFront));
                arm.Rotation = Quaternion.Slerp(Quaternion.Identity, twist, goal.RotationWeight) * arm.Rotation;
            }
        }
    }

    /// <summary>
    /// Two bones: the elbow's bend from the distance to the goal (the law of cosines), then the whole arm
    /// swung from the shoulder so the hand lies on the line to the goal, then turned about that line so the
    /// hand's front follows the goal's.
    /// </summary>
    static void ReachJointed(Transform arm, Limb limb, Goal goal)
    {
        if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) return;
        var shoulder = arm.Position;
        var wanted = goal.Position - shoulder;
        var distance = wanted.Length();
        if (distance < 1e-4f) return;
        if (goal.PositionWeight > 0f)
        {
            var (a, b) = (limb.Upper, limb.Lower);
            var d = Math.Clamp(distance, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
            var inner = MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f));
            var bend = (MathF.PI - inner) * goal.PositionWeight;
            // The limbs are turned half round, so a negative turn about X bends the forearm forwards.
            limb.Elbow.LocalRotation = limb.ElbowRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend);
            var reach = limb.Hand.Position - shoulder;
            if (reach.LengthSquared() > 1e-8f)
            {
                var swing = FromTo(Vector3.Normalize(reach), wanted / distance);
                arm.Rotation = Quaternion.Slerp(Quaternion.Identity, swing, goal.PositionWeight) * arm.Rotation;
            }
        }
        if (goal.RotationWeight > 0f)
        {
            var axis = Vector3.Normalize(limb.Hand.Position - shoulder);
            // The limbs' front is their +Z (they are turned half round).
            var front = Flatten(Vector3.Transform(Vector3.UnitZ, limb.Hand.Rotation), axis);
            var goalFront = Flatten(Vector3.Transform(-Vector3.UnitZ, goal.Rotation), axis);
            if (front.LengthSquared() > 1e-8f && goalFront.LengthSquared() > 1e-8f)
            {
                var twist = FromTo(Vector3.Normalize(front), Vector3.Normalize(goalFront));
                arm.Rotation = Quaternion.Slerp(Quaternion.Identity, twist, goal.RotationWeight) * arm.Rotation;
            }
        }
    }

    static Vector3 Flatten(Vector3 v, Vector3 normal) => v - normal * Vector3.Dot(v, normal);

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        Vector3 axis;
        if (dot < -0.999999f)
        {
            axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    static Transform? FindPart(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (FindPart(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}

/// <summary>The frame's inverse-kinematics pass: after every LateUpdate, so it works on the animators' finished poses.</summary>
sealed class IkPass : RuntimeService
{
    readonly List<AnimatorIK> _solvers = [];

    public void Add(AnimatorIK ik)
    {
        if (!_solvers.Contains(ik)) _solvers.Add(ik);
    }

    public void Remove(AnimatorIK ik) => _solvers.Remove(ik);

    protected override void BeforeRender()
    {
        for (var i = 0; i < _solvers.Count; i++)
        {
            try { _solvers[i].Solve(); }
            catch (Exception e) { Log.Error($"AnimatorIK on '{_solvers[i].SceneObject.Path}' threw {e.GetType().Name}: {e.Message}", _solvers[i].SceneObject); }
        }
    }
}
