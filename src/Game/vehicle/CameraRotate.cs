using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// An orbit camera round a target point (a showroom or an end-of-level view): dragging turns it (a screen
/// area's drag events call <see cref="OnBeginDrag"/> and <see cref="OnEndrag"/>), left alone it drifts
/// round a quarter degree a frame and, after <see cref="rotateOnOff"/>, spins up slowly; the distance eases
/// to <see cref="desiredDistance"/> within its limits. The orbit step runs after every frame's updates and
/// counts the fixed tick of 0.02 in place of the frame time, so its speeds are per frame.
/// Angles are degrees: <see cref="xDeg"/> is the yaw (positive turns counter-clockwise seen from above),
/// <see cref="yDeg"/> the pitch, positive looking down on the target from above. The camera sits
/// <see cref="currentDistance"/> behind its view direction from the target, less <see cref="targetOffset"/>.
/// The pointer's movement axes are its pixels times 0.1, x to the right and y up.
/// Listens to: the pointer while dragging. Raises: nothing.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    const float Tick = 0.02f;
    const float PointerAxisPerPixel = 0.1f;

    static readonly RuntimeLocal<CameraRotate> Instance = new();

    /// <summary>The last one created.</summary>
    public static CameraRotate? instance => Instance.Value;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public float zoomDampening = 5f;

    /// <summary>Idle time (0.02 a frame) before the idle spin starts; 0 or less: no idle spin.</summary>
    public float rotateOnOff = 1f;

    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion desiredRotation = Quaternion.Identity;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;
    public float idleSmooth;

    /// <summary>0.02 a frame while not dragging; never reset.</summary>
    public float idleTimer;
    public bool isDragging;

    protected override void Awake()
    {
        Instance.Value = this;
        Init();
    }

    protected override void OnEnable() => Init();

    public void Init()
    {
        if (targetObject is null || targetObject.SceneObject.IsDestroyed)
        {
            var target = new SceneObject("Cam Target");
            target.Transform.Position = Transform.Position + Transform.Forward * averageDistance;
            targetObject = target.Transform;
        }
        isDragging = false;
        currentDistance = averageDistance;
        desiredDistance = averageDistance;
        position = Transform.Position;
        rotation = currentRotation = desiredRotation = Transform.Rotation;
        position = OrbitPosition();
    }

    public void OnBeginDrag() => isDragging = true;

    public void OnEndrag() => isDragging = false;

    /// <summary>Moves the aimed yaw, pitch and distance to x, y and dd in 20 equal steps, one a frame.</summary>
    public Routine SetPos(float x, float y, float dd) => StartRoutine(MoveTo(x, y, dd));

    IEnumerator MoveTo(float x, float y, float dd)
    {
        var stepX = MathF.Abs(x - xDeg) / 20f;
        var stepY = MathF.Abs(y - yDeg) / 20f;
        var stepD = MathF.Abs(dd - desiredDistance) / 20f;
        var count = 0;
        yield return null;
        while (true)
        {
            xDeg = MoveTowards(xDeg, x, stepX);
            yDeg = MoveTowards(yDeg, y, stepY);
            desiredDistance = MoveTowards(desiredDistance, dd, stepD);
            count++;
            if (count >= 20) yield break;
            yield return null;
        }
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    /// <summary>Below the minimum gives the minimum first, so limits set the wrong way round do not throw.</summary>
    static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    protected override void LateUpdate()
    {
        if (targetObject is null || targetObject.SceneObject.IsDestroyed) return;
        if (isDragging)
        {
            var delta = Input.pointerDelta;
            xDeg += delta.X * PointerAxisPerPixel * xSpeed * Tick;
            xDeg = ClampAngle(xDeg, -360f, 360f);
            var up = -delta.Y * PointerAxisPerPixel;
            yDeg -= up * ySpeed * Tick;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Orbit(yDeg, xDeg);
            currentRotation = Transform.Rotation;
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Tick * zoomDampening);
            Transform.Rotation = rotation;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += Tick;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                idleSmooth = Clamp(idleSmooth + (idleSmooth + Tick) * 0.005f, 0f, 1f);
                xDeg += xSpeed * 0.001f * idleSmooth;
            }
            xDeg += 0.25f;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Orbit(yDeg, xDeg);
            rotation = Quaternion.Lerp(Transform.Rotation, desiredRotation, Tick * zoomDampening * 2f);
            Transform.Rotation = rotation;
        }

        desiredDistance = Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance += (desiredDistance - currentDistance) * Clamp(Tick * zoomDampening, 0f, 1f);
        position = OrbitPosition();
        Transform.Position = position;
    }

    /// <summary>Pitch positive looks down, so the engine's pitch (positive looks up) is its negative.</summary>
    static Quaternion Orbit(float pitch, float yaw) => EulerAngles.ToQuaternion(new Vector3(-pitch, yaw, 0f));

    Vector3 OrbitPosition()
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return targetObject!.Position - (forward * currentDistance + targetOffset);
    }

    static float MoveTowards(float current, float goal, float maxDelta) =>
        MathF.Abs(goal - current) <= maxDelta ? goal : current + MathF.Sign(goal - current) * maxDelta;
}
