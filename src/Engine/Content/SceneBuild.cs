namespace Ridgehaul.Engine;

/// <summary>
/// A scene being built a few objects at a time, outside the loaded scenes: nothing in it wakes, draws or can be
/// found until it is activated. A content error takes down what was built and is thrown from <see cref="Advance"/>.
/// </summary>
sealed class SceneBuild
{
    readonly Runtime _runtime;
    readonly IEnumerator<bool> _steps;

    internal SceneBuild(Runtime runtime, SceneBuilder builder, SceneDescription scene, Scene target)
    {
        _runtime = runtime;
        Target = target;
        _steps = builder.SceneSteps(scene, target, Roots).GetEnumerator();
    }

    public Scene Target { get; }

    /// <summary>The root objects built so far, in file order.</summary>
    public List<SceneObject> Roots { get; } = [];

    /// <summary>Every object exists and every reference is filled in.</summary>
    public bool Done { get; private set; }

    /// <summary>Builds objects while <paramref name="goOn"/> says so (at least one); true once the whole scene is built.</summary>
    public bool Advance(Func<bool> goOn)
    {
        if (Done) return true;
        _runtime.Lifecycle.Suspend();
        try
        {
            do
            {
                if (!_steps.MoveNext())
                {
                    Done = true;
                    _steps.Dispose();
                    return true;
                }
            } while (goOn());
            return false;
        }
        catch
        {
            Abandon();
            throw;
        }
        finally
        {
            _runtime.Lifecycle.Resume();
        }
    }

    /// <summary>Destroys what was built (nothing of it has woken, so no callbacks run).</summary>
    public void Abandon()
    {
        _steps.Dispose();
        foreach (var root in Roots) _runtime.Lifecycle.DestroyNow(root);
        Roots.Clear();
    }
}
