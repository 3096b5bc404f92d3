using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyOnLoadInstance : Behaviour
{
    protected override void Awake() => SceneObject.MarkPersistent();
}
