using Ridgehaul.Engine;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Level;

// Where the player is to go next: the route line's (and the minimap pin's) target and the objective line of
// the driving screen, moved on at each stage of a passenger level.
public sealed partial class GameManager
{
    public const string DoorObjective = "Open the door and let the passengers on.";
    public const string AboardObjective = "Everyone's aboard! Follow the route to the drop-off and park in the bay.";

    /// <summary>The line on the driving screen saying what to do now.</summary>
    public Text? objectiveLine;

    /// <summary>The level's first target: the pick-up bay when there are passengers to collect, else the end of the route.</summary>
    void GuideToFirstTarget()
    {
        ShowObjective(levelInfo?.objective ?? "");
        if (navMeshPathDraw is not { target: null } line || levelInfo is null) return;
        if (levelInfo.animals.Length > 0 && PickUpBay() is { } bay)
        {
            line.target = bay;
            return;
        }
        if (levelInfo.Route is { Count: > 0 } route)
            line.target = route.points.Length > 0 ? route.points[^1] : route.Transform.GetChild(route.Transform.ChildCount - 1);
    }

    /// <summary>The pick-up stop's bay: an active parking volume of the level other than the (hidden) destination.</summary>
    Transform? PickUpBay()
    {
        var destination = levelInfo?.parkingPoint?.Transform;
        foreach (var volume in Find.All<Collider>())
        {
            if (!volume.isTrigger || !volume.CompareTag(StaticObjects.ParkingPointTag)) continue;
            if (destination is not null && (volume.Transform == destination || volume.Transform.IsChildOf(destination))) continue;
            return volume.Transform;
        }
        return null;
    }

    /// <summary>The bar filled at the pick-up stop: the door is next.</summary>
    void GuideToDoor() => ShowObjective(DoorObjective);

    /// <summary>The passengers are aboard: the route and the pin lead to the destination.</summary>
    void GuideToDestination()
    {
        ShowObjective(AboardObjective);
        if (navMeshPathDraw is { } line && levelInfo?.parkingPoint is { } destination)
        {
            line.ChangeTarget(destination.Transform);
            line.drawPathTimer = NavMeshPathDraw.RedrawInterval;      // drawn afresh at once
        }
    }

    void ShowObjective(string text)
    {
        if (objectiveLine is null) return;
        objectiveLine.text = text;
        objectiveLine.Transform.Parent?.SceneObject.SetActive(text.Length > 0);
    }
}
