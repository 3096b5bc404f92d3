using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Navigation;

namespace Ridgehaul.Game.World;

/// <summary>
/// The route line: rides on the player's vehicle and draws, about once a second, the route over the level's
/// navigation graph from the vehicle to <see cref="target"/>, a little above the ground. The destination is
/// updated every frame, so the drawn line lags the vehicle by up to a second. It must start after the vehicle
/// has been spawned (it attaches itself to <c>GameManager.instance.vehicleObj</c> on its first frame).
/// Needs: a <see cref="PathAgent"/> and a <see cref="LineRenderer"/> on its object.
/// </summary>
public sealed class NavMeshPathDraw : Behaviour
{
    static readonly RuntimeLocal<NavMeshPathDraw> First = new();

    /// <summary>Seconds between redraws.</summary>
    public const float RedrawInterval = 1f;

    /// <summary>Width of the line, metres.</summary>
    public const float LineWidth = 5f;

    public PathAgent? agent;
    public Transform? target;
    public Transform? m_Transform;
    public LineRenderer? lineRenderer;
    public float drawPathTimer;

    /// <summary>How far above the ground the line is drawn, so it does not sink into it.</summary>
    public float lift = 0.15f;

    Vector3[] _points = [];

    /// <summary>The first route line created (later ones work but do not register).</summary>
    public static NavMeshPathDraw? instance => First.Value;

    protected override void Awake()
    {
        if (First.Value is null || First.Value.IsDestroyed) First.Value = this;
    }

    protected override void Start()
    {
        m_Transform = Transform;
        if (GameManager.instance?.vehicleObj is { IsDestroyed: false } vehicle)
        {
            m_Transform.SetParent(vehicle.Transform, worldPositionStays: false);
            m_Transform.LocalPosition = Vector3.Zero;
            m_Transform.LocalRotation = Quaternion.Identity;
        }
        agent = GetComponent<PathAgent>();
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.width = LineWidth;
            lineRenderer.useWorldSpace = true;
        }
        if (agent is null) return;
        agent.Enabled = true;
        if (target is not null) agent.SetDestination(target.Position);
    }

    protected override void Update()
    {
        if (agent is not null && target is not null && !target.SceneObject.IsDestroyed) agent.SetDestination(target.Position);
        if (m_Transform is not null) m_Transform.LocalPosition = Vector3.Zero;
        drawPathTimer += Time.deltaTime;
        if (drawPathTimer > RedrawInterval)
        {
            DrawPath();
            drawPathTimer = 0f;
        }
    }

    /// <summary>Puts the line through the corners of the agent's current route.</summary>
    public void DrawPath()
    {
        if (agent is null || lineRenderer is null) return;
        var corners = agent.path.corners;
        if (_points.Length != corners.Count) _points = new Vector3[corners.Count];
        for (var k = 0; k < corners.Count; k++) _points[k] = corners[k] + Vector3.UnitY * lift;
        lineRenderer.SetPositions(_points);
    }

    /// <summary>Routes to another target from the next frame on.</summary>
    public void ChangeTarget(Transform t) => target = t;
}
