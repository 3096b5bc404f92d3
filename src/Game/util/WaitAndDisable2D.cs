using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>Each time it is enabled, hides its object waitTime seconds later (or destroys it when dontDestroy is off).</summary>
public sealed class WaitAndDisable2D : Behaviour
{
    public float waitTime = 5f;
    public bool dontDestroy = true;

    protected override void OnEnable() => Invoke(Finish, waitTime);

    void Finish()
    {
        if (dontDestroy) SceneObject.SetActive(false);
        else SceneObject.Destroy();
    }
}
