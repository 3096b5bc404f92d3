using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>Fires the "Animate" trigger of an animator after waitTime seconds and then every repeateTime seconds.</summary>
public sealed class WaitAndAnimate : Behaviour
{
    public Animator? _animator;
    public float waitTime;
    public float repeateTime;

    protected override void Start() => InvokeRepeating(Animate, waitTime, repeateTime);

    public void Animate()
    {
        if (_animator is not null && !_animator.IsDestroyed && _animator.SceneObject.ActiveInHierarchy)
            _animator.SetTrigger("Animate");
    }
}
