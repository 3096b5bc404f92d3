using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Level;

// What the vehicle meets while driving: water and marshland, mud on the tyres, the two passenger stops
// with their cut-scenes, and the two vehicle resets.
public sealed partial class GameManager
{
    public const string WaterText = "You Can't Drive Bus in Water";
    public const string MoatText = "You Can't Drive Bus in Enter marshland";

    /// <summary>Animator states and parameter of the passengers.</summary>
    public const string SitState = "Sittng idle", WalkState = "Walk", AnimeNumParameter = "AnimeNum";

    /// <summary>Frames a mud routine runs, and its change of the tyre alpha per frame.</summary>
    public const int MudFrames = 200;
    public const float MudStep = 0.01f;

    /// <summary>Seconds between two vehicle resets.</summary>
    public const float ResetCooldown = 3f;

    const float WaterScrollSpeed = 0.03f;
    const int UnloadingSteps = 100;
    const float UnloadingStepLength = 0.1f;

    /// <summary>Seconds between two passengers setting off for the door.</summary>
    public const float BoardingGap = 0.5f;

    static readonly WaitForSeconds BoardingGapWait = new(BoardingGap);
    static readonly WaitForSeconds AfterBoardingWait = new(0.4f);

    int[] _boardingOrder = [];
    bool _boardingStarted;
    bool _unloadingStarted;

    /// <summary>The water textures drift diagonally (and stand still while paused).</summary>
    void ScrollWater()
    {
        var d = Time.deltaTime * WaterScrollSpeed;
        waterOffset += new Vector2(d, d);
        for (var k = 0; k < waterMat.Length; k++)
            if (waterMat[k] is { } material) material.textureOffset = waterOffset;
    }

    // ----- water and marshland ------------------------------------------------------------------

    public void WaterEnter() => Sink(WaterText, waterSplash);

    public void MoatEnter() => Sink(MoatText, moatSplash);

    void Sink(string message, SceneObject? splash)
    {
        // Once the level is decided a late splash would only cover the result screen.
        if (isGameOver) return;
        if (failText is not null)
        {
            failText.text = message;
            failText.SceneObject.SetActive(true);
        }
        gameplayPanel?.SetActive(false);
        if (splash is not null && vehicleObj is not null)
        {
            splash.Transform.Position = vehicleObj.Transform.Position;
            splash.SetActive(true);
        }
        Sound?.PlayOneShotClip(Sound.waterSplash);
        CallMissionFail(0);
    }

    // ----- mud ----------------------------------------------------------------------------------

    public void SetHighMud()
    {
        inHighMud = true;
        if (MudTyre is not null) StartRoutine(MudRoutine(MudStep));
    }

    public void SetLowMud()
    {
        inHighMud = false;
        if (MudTyre is not null) StartRoutine(MudRoutine(-MudStep));
    }

    /// <summary>Moves the tyre alpha by step a frame for 200 frames, from the colour it found (unclamped).</summary>
    IEnumerator MudRoutine(float step)
    {
        var colour = MudTyre!.color;
        for (var k = 0; k < MudFrames; k++)
        {
            colour = colour with { A = colour.A + step };
            MudTyre.color = colour;
            yield return null;
        }
    }

    // ----- passenger stops ----------------------------------------------------------------------

    /// <summary>A parking stop is complete: at the pick-up the door button shows; at the destination the passengers get off.</summary>
    public void TruckParked(bool isloading)
    {
        if (isloading)
        {
            doorButton?.SetActive(true);
            GuideToDoor();
            if (M_CarController.instance is { } car) car.isloading = false;
            parkingFillBar?.SceneObject.SetActive(false);
        }
        else if (!_unloadingStarted && !isGameOver)
        {
            _unloadingStarted = true;
            StartRoutine(UnloadingCutScene());
        }
    }

    /// <summary>The door button: the passengers walk onto the vehicle one after another and take their seats.</summary>
    public void CutScene()
    {
        if (_boardingStarted || levelInfo is null || vehicleObj is null || isGameOver) return;
        _boardingStarted = true;
        doorButton?.SetActive(false);
        var info = levelInfo;
        Place(vehicleObj.Transform, info.truckCutsecenePos);
        if (VehicleBody is { } body) body.isKinematic = true;
        gameplayPanel?.SetActive(false);
        // The boarding is watched from the level's view: the camera stops chasing until it is over.
        SetFollowCameraEnabled(false);
        if (FollowCameraObject is { } camera) Place(camera.Transform, info.camStartPos);
        SetDoorsOpen(true);
        if (info.animals.Length > 0) StartRoutine(SendPassengers());
        else if (carController is not null) carController.isParked = false;
        StartRoutine(BoardingCamera());
    }

    /// <summary>
    /// The passengers set off for the door one after another, <see cref="BoardingGap"/> apart, the one nearest
    /// the door first, so they arrive in the order they left and file in without waiting for each other.
    /// </summary>
    IEnumerator SendPassengers()
    {
        _boardingOrder = BoardingOrder();
        for (var k = 0; k < _boardingOrder.Length; k++)
        {
            if (k > 0) yield return BoardingGapWait;
            i = k;
            StartPassenger(_boardingOrder[k]);
        }
    }

    /// <summary>The passengers' indices, nearest to the start of the vehicle's boarding path first.</summary>
    int[] BoardingOrder()
    {
        var passengers = levelInfo!.animals;
        var order = Enumerable.Range(0, passengers.Length).ToArray();
        if (vehicleObj?.GetComponentInChildren<WaypointPath>(includeInactive: true) is not { Count: > 0 } path) return order;
        var door = path[0];
        float Distance(int k) => passengers[k] is { } p ? Vector3.Distance(p.Transform.Position, door) : float.MaxValue;
        return [.. order.OrderBy(Distance)];
    }

    /// <summary>Opens or shuts the vehicle's doors (every <see cref="DoorAnim"/> on it).</summary>
    void SetDoorsOpen(bool open)
    {
        if (vehicleObj is null) return;
        foreach (var door in vehicleObj.GetComponentsInChildren<DoorAnim>(includeInactive: true))
            if (open) door.Open();
            else door.Close();
        // The door chime.
        if (Sound?.bipClip is { } clip) Sound.PlayOneShotClip(clip);
    }

    /// <summary>Restarts the boarding camera routine (for a scene control).</summary>
    public void AssignCamera() => StartRoutine(BoardingCamera());

    void StartPassenger(int index)
    {
        var passenger = levelInfo!.animals[index];
        var follower = passenger?.GetComponent<PathFollower>();
        var path = vehicleObj?.GetComponentInChildren<WaypointPath>(includeInactive: true);
        if (follower is null || path is null || path.Count == 0)
        {
            Log.Error($"Passenger {index} cannot board: it needs a path follower and the vehicle a boarding path.", passenger);
            return;
        }
        follower.SetPath(path);
        follower.Enabled = true;
        follower.StartMove();
        follower.EventAt(path.Count - 1).AddListener(AssignPosition);
    }

    /// <summary>
    /// Sends the next passenger in boarding order at once (for a scene control; the boarding itself sends
    /// them <see cref="BoardingGap"/> apart).
    /// </summary>
    public void NextStart()
    {
        if (levelInfo is null || i + 1 >= _boardingOrder.Length) return;
        i++;
        StartPassenger(_boardingOrder[i]);
    }

    /// <summary>A passenger reached the end of the boarding path: it sits in the next seat.</summary>
    public void AssignPosition()
    {
        if (levelInfo is null) return;
        var passengers = levelInfo.animals;
        // Seats are filled in the order the passengers set off, which is the order they arrive in.
        var next = j < _boardingOrder.Length ? _boardingOrder[j] : j;
        if (j < passengers.Length && next < passengers.Length && passengers[next] is { } passenger)
        {
            if (passenger.GetComponent<PathFollower>() is { } follower)
            {
                follower.Stop();
                follower.Enabled = false;
            }
            if (passenger.GetComponent<WalkAnimationDriver>() is { } walk) walk.Enabled = false;
            if (Seat(j) is { } seat)
            {
                // Seated passengers ride along with the vehicle until they get off.
                passenger.Transform.SetParent(seat, worldPositionStays: false);
                passenger.Transform.LocalPosition = Vector3.Zero;
                passenger.Transform.LocalRotation = Quaternion.Identity;
            }
            PassengerAnimator(passenger)?.Play(SitState);
            j++;
        }
        if (j >= passengers.Length && M_CarController.instance is { } car) car.isParked = false;
    }

    Transform? Seat(int index)
    {
        var seats = carController?.animalPositions ?? [];
        return seats.Length == 0 ? null : seats[Math.Min(index, seats.Length - 1)];
    }

    static Animator? PassengerAnimator(SceneObject passenger) => passenger.GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>
    /// Watches the boarding from the level's view until every passenger is seated (at most 1.5 s a passenger
    /// and three more), then a short beat with the doors shutting, and gives the vehicle back.
    /// </summary>
    IEnumerator BoardingCamera()
    {
        var passengers = levelInfo?.animals.Length ?? 0;
        var limit = Time.time + 1.5f * passengers + 3f;
        while (j < passengers && Time.time < limit) yield return null;
        if (FollowCameraObject is { } camera && camera.Transform.Parent is not null)
        {
            camera.Transform.LocalPosition = Vector3.Zero;
            camera.Transform.LocalRotation = Quaternion.Identity;
        }
        SetDoorsOpen(false);
        yield return AfterBoardingWait;
        if (VehicleBody is { } body) body.isKinematic = false;
        gameplayPanel?.SetActive(true);
        SetFollowCameraEnabled(true);
        FollowCameraObject?.Transform.SetParent(null);
        levelInfo?.parkingPoint?.SetActive(true);
        GuideToDestination();
    }

    IEnumerator UnloadingCutScene()
    {
        var info = levelInfo!;
        Sound?.PlayOneShotClip(Sound.reached);
        info.parkingPoint?.SetActive(false);
        parkingFillBar?.SceneObject.SetActive(false);
        if (VehicleBody is { } body) body.isKinematic = true;
        blackScreen?.SetActive(true);
        yield return StaticObjects.waitHalfSecond;

        gameplayPanel?.SetActive(false);
        SetFollowCameraEnabled(false);
        if (FollowCameraObject is { } camera) Place(camera.Transform, info.camEndPos);
        if (vehicleObj is not null) Place(vehicleObj.Transform, info.truckEndPos);
        for (var k = 0; k < info.animals.Length; k++)
        {
            if (info.animals[k] is not { } passenger) continue;
            PassengerAnimator(passenger)?.Play(WalkState);
            if (k < info.animalUnloadingPos.Length) Place(passenger.Transform, info.animalUnloadingPos[k]);
            passenger.Transform.SetParent(null);
        }
        yield return StaticObjects.waitHalfSecond;

        blackScreen?.SetActive(false);
        if (info.camEndPos is { } endView)
        {
            endView.SceneObject.SetActive(true);
            SetFollowCameraEnabled(false);
            if (FollowCameraObject is { } cam)
            {
                cam.Transform.SetParent(endView, worldPositionStays: false);
                cam.Transform.LocalPosition = Vector3.Zero;
                cam.Transform.LocalRotation = Quaternion.Identity;
            }
        }

        for (var step = 0; step < UnloadingSteps; step++)
        {
            for (var k = 0; k < info.animals.Length && k < info.animalEndPos.Length; k++)
            {
                if (info.animals[k] is not { } passenger || info.animalEndPos[k] is not { } end) continue;
                var t = passenger.Transform;
                var to = end.Position - t.Position;
                var distance = to.Length();
                if (distance <= UnloadingStepLength) t.Position = end.Position;
                else
                {
                    t.Position += to / distance * UnloadingStepLength;
                    var flat = new Vector3(to.X, 0f, to.Z);
                    if (flat.LengthSquared() > 1e-6f) t.Rotation = Transform.LookRotation(flat, Vector3.UnitY);
                }
            }
            yield return null;
            yield return null;
        }
        foreach (var passenger in info.animals)
            if (passenger is not null) PassengerAnimator(passenger)?.SetInteger(AnimeNumParameter, 0);
        MissionComplete();
    }

    static void Place(Transform target, Transform? pose)
    {
        if (pose is not null) target.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    // ----- resets -------------------------------------------------------------------------------

    /// <summary>
    /// Back to the last checkpoint passed (the start before the first): there on the road, upright, facing
    /// along the route, at rest (3 s apart at most; only while driving).
    /// </summary>
    public void BusRestPos()
    {
        if (!TakeReset() || offroadCarController is null || vehicleObj is null) return;
        if (VehicleBody is { } body)
            VehicleReset.ToRouteAt(body, levelInfo?.Route, offroadCarController.lastSavedPos, offroadCarController.lastSavedRot);
        else vehicleObj.Transform.SetPositionAndRotation(offroadCarController.lastSavedPos, offroadCarController.lastSavedRot);
        AfterReset();
    }

    /// <summary>
    /// Frees the vehicle: back on the road at the route point behind it, upright, facing along the route, at
    /// rest — never further along the route than it has driven; in a level without a route it is righted where
    /// it is (3 s apart at most; only while driving).
    /// </summary>
    public void ResetCar()
    {
        if (!TakeReset() || vehicleObj is null) return;
        TrackRouteProgress();
        if (levelInfo?.Route is { Count: > 0 } route && VehicleBody is { } body)
            VehicleReset.ToRoute(body, route, _routeProgress is { } progress ? progress.Leg + 1 : int.MaxValue);
        else RightVehicle(vehicleObj);
        AfterReset();
    }

    RouteProgress? _routeProgress;

    /// <summary>Follows how far along the level's route the vehicle has come, so a reset never puts it ahead of that.</summary>
    void TrackRouteProgress()
    {
        if (vehicleObj is null || levelInfo?.Route is not { Count: > 1 } route) return;
        if (_routeProgress?.Route != route) _routeProgress = new RouteProgress(route);
        _routeProgress.Update(vehicleObj.Transform.Position);
    }

    /// <summary>The reset is heard.</summary>
    void AfterReset() => Sound?.PlayOneShotClip(Sound.bipClip);

    bool TakeReset()
    {
        if (!IsDriving || Time.time < resetTime) return false;
        resetTime = Time.time + ResetCooldown;
        return true;
    }
}
