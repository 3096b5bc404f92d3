using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>Copies <see cref="parentCam"/>'s field of view to <see cref="childCam"/> every frame. Listens to: nothing. Raises: nothing.</summary>
public sealed class FovController : Behaviour
{
    public Camera? parentCam;
    public Camera? childCam;

    protected override void Update()
    {
        if (parentCam is not null && childCam is not null) childCam.fieldOfView = parentCam.fieldOfView;
    }
}
