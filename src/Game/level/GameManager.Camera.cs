using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Level;

// The vehicle package's pieces the level uses: the follow camera and the vehicle reset.
public sealed partial class GameManager
{
    /// <summary>The follow camera's object (the camera rig the player sees through while driving).</summary>
    SceneObject? FollowCameraObject => followCamera is { IsDestroyed: false } c ? c.SceneObject : null;

    void SetFollowCameraEnabled(bool enabled)
    {
        if (followCamera is { IsDestroyed: false } c) c.Enabled = enabled;
    }

    void FollowVehicle(OffroadCarController? car)
    {
        if (car is null) Log.Error("The spawned vehicle has no OffroadCarController; the camera has nothing to follow.", vehicleObj);
        if (followCamera is { IsDestroyed: false } c)
        {
            c.SetTarget(car);
            c.Snap();
        }
    }

    /// <summary>
    /// Shows one of the level's views (the opening view, the finale). A view with a camera of its own is
    /// shown instead of the follow camera; a view that is only a pose marker gets the follow camera, held
    /// still there. Returns whether the follow camera was hidden.
    /// </summary>
    bool ShowView(SceneObject? view)
    {
        if (view is null) return false;
        view.SetActive(true);
        if (HasOwnCamera(view))
        {
            FollowCameraObject?.SetActive(false);
            return true;
        }
        SetFollowCameraEnabled(false);
        if (FollowCameraObject is { } rig)
        {
            rig.Transform.SetParent(null);
            rig.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
        }
        return false;
    }

    /// <summary>The finale view's camera, held at the level's view point, turned to the vehicle where it stopped.</summary>
    void AimFinaleAtVehicle()
    {
        if (FollowCameraObject is not { } rig || vehicleObj is not { IsDestroyed: false } vehicle) return;
        var look = vehicle.Transform.Position + Vector3.UnitY * 1.5f - rig.Transform.Position;
        if (look.LengthSquared() > 1e-4f) rig.Transform.Rotation = Transform.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>Whether a camera below the view, not the follow camera's own, can show it.</summary>
    bool HasOwnCamera(SceneObject view)
    {
        var rig = FollowCameraObject?.Transform;
        foreach (var camera in view.GetComponentsInChildren<Camera>(includeInactive: true))
            if (rig is null || !camera.Transform.IsChildOf(rig)) return true;
        return false;
    }

    /// <summary>
    /// Behind a result screen: the orbit round a still copy of the vehicle takes over from the follow camera
    /// and the finale's own camera (the vehicle itself is put away next).
    /// </summary>
    void ShowResultOrbit()
    {
        if (resultOrbit is not { IsDestroyed: false } orbit || !orbit.Show(vehicleObj)) return;
        FollowCameraObject?.SetActive(false);
        if (levelInfo?.camEndPos?.SceneObject is { } view && HasOwnCamera(view)) view.SetActive(false);
    }

    /// <summary>Back to chasing the vehicle, from wherever the camera is now.</summary>
    void ResumeFollowing()
    {
        if (FollowCameraObject is not { } rig) return;
        rig.Transform.SetParent(null);
        rig.SetActive(true);
        SetFollowCameraEnabled(true);
    }

    /// <summary>Stands the vehicle upright where it is, lifted a little, at rest.</summary>
    static void RightVehicle(SceneObject car) => VehicleReset.Right(car);
}
