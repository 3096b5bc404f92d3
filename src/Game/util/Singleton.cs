using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>
/// Base of the services that exist once. The first component of T to wake becomes the instance; a later
/// one removes itself (its object stays). Destroying any component of T clears the record, and the next
/// look-up finds the first active T in the loaded scenes again. With dontDestroyOnLoad the object moves
/// to the root and survives scene loads. Derived classes that override Awake call base.Awake() first.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static readonly RuntimeLocal<T> Recorded = new();

    public bool dontDestroyOnLoad;

    public static T? instance
    {
        get
        {
            var current = Recorded.Value;
            if (current is not null && !current.IsDestroyed) return current;
            if (Runtime.Current is null) return null;
            current = Find.First<T>();
            Recorded.Value = current;
            return current;
        }
    }

    protected override void Awake()
    {
        var current = Recorded.Value;
        if (current is null || current.IsDestroyed) Recorded.Value = (T)this;
        else if (current != this) Destroy();
        if (dontDestroyOnLoad) SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        var current = Recorded.Value;
        if (current is not null && !current.IsDestroyed) Recorded.Value = null;
    }
}
