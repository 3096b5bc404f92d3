using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// Raises <see cref="onShown"/> each time its object is switched on (a result screen coming up, the mud
/// overlay appearing), so content can bind an achievement step to it. A parent that hides and shows it
/// again (the driving screen around a pause) does not count as showing it again.
/// </summary>
public sealed class ShownEventRelay : Behaviour
{
    public EventBinding onShown = new();

    bool _hiddenByParent;

    protected override void OnEnable()
    {
        if (_hiddenByParent)
        {
            _hiddenByParent = false;
            return;
        }
        onShown.Invoke();
    }

    protected override void OnDisable() => _hiddenByParent = SceneObject.ActiveSelf && !SceneObject.IsDestroyed;
}
