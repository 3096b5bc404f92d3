using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>Kept in scenes as a marker with its ad-loading object; it does nothing.</summary>
public sealed class AdsCallingManager : Behaviour
{
    public SceneObject? AdloadP;
}
