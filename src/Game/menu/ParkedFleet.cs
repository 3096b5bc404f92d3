using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The player's vehicles parked in the depot behind the title: <see cref="vehicles"/> holds one model a
/// vehicle (index = vehicle number), and each time the title screen shows, the ones the player owns stand there
/// (the first always) and the others are away. The models are scenery: the first time, everything on them but
/// their look (bodies, wheels, controllers, sounds, effects, door animators) is taken off, so they never move,
/// cost nothing a frame and are merged with the rest of the still scenery.
/// Put it on the title screen's panel. Listens to: the panel being shown. Raises: nothing.
/// </summary>
public sealed class ParkedFleet : Behaviour
{
    public SceneObject[] vehicles = [];

    bool _stilled;

    protected override void OnEnable()
    {
        if (!_stilled)
        {
            _stilled = true;
            foreach (var vehicle in vehicles)
                if (vehicle is not null) Still(vehicle);
        }
        var progress = DatabaseManager.instance;
        for (var i = 0; i < vehicles.Length; i++)
            vehicles[i]?.SetActive(i == 0 || progress?.GetVehicleUnlocked(i) == 1);
    }

    static void Still(SceneObject vehicle)
    {
        foreach (var component in vehicle.GetComponentsInChildren<Component>(includeInactive: true))
            if (component is not MeshRenderer) Destroy(component);
    }
}
