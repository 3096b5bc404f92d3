using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Builds objects from descriptions with the lifecycle held back, resolves references once a file's
/// objects all exist, then lets the finished tree wake. A content error destroys what was built (no
/// callbacks have run) and is thrown as a <see cref="ContentException"/>.
/// </summary>
sealed class SceneBuilder(Runtime runtime)
{
    readonly HashSet<Template> _building = [];

    public List<SceneObject> BuildScene(SceneDescription scene, Scene target)
    {
        var roots = new List<SceneObject>();
        runtime.Lifecycle.Suspend();
        try
        {
            var cx = new BuildContext(runtime, scene.File, path => Scene.FindIn(roots, path));
            foreach (var d in scene.Objects) roots.Add(Build(d, null, target, cx));
            cx.ResolvePending();
        }
        catch
        {
            foreach (var r in roots) runtime.Lifecycle.DestroyNow(r);
            throw;
        }
        finally
        {
            runtime.Lifecycle.Resume();
        }
        return roots;
    }

    /// <summary>Instantiates a template at a pose, under an optional parent; it wakes at once if active.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        SceneObject root;
        runtime.Lifecycle.Suspend();
        try
        {
            root = BuildTemplate(template, parent, parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            runtime.Lifecycle.Resume();
        }
        runtime.Lifecycle.Wake(root);
        return root;
    }

    SceneObject Build(ObjectDescription d, Transform? parent, Scene scene, BuildContext cx)
    {
        SceneObject obj;
        if (d.Template is not null)
        {
            Template template;
            try { template = runtime.Templates.Load(d.Template); }
            catch (ContentException e) { throw new ContentException(d.File, d.Path, e.Message, e); }
            obj = BuildTemplate(template, parent, scene);
        }
        else
        {
            obj = new SceneObject(d.Name ?? "Object", runtime, scene);
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        try
        {
            foreach (var o in d.Overrides) ApplyOverride(obj, o, cx);
            if (d.Name is not null) obj.Name = d.Name;
            if (d.Tag is not null) obj.Tag = d.Tag;
            if (d.Layer is { } layer) obj.Layer = layer;
            ApplyPose(obj, d.Position, d.Rotation, d.Scale);
            foreach (var c in d.Components) AddComponent(obj, c, cx);
            foreach (var child in d.Children) Build(child, obj.Transform, scene, cx);
            if (d.Active is { } active) obj.SetActive(active);
            return obj;
        }
        catch
        {
            runtime.Lifecycle.DestroyNow(obj);
            throw;
        }
    }

    SceneObject BuildTemplate(Template template, Transform? parent, Scene scene)
    {
        if (_building.Contains(template))
            throw new ContentException(template.File, template.Root.Path, $"template '{template.ResourcePath}' contains itself");
        _building.Add(template);
        try
        {
            SceneObject? root = null;
            var inner = new BuildContext(runtime, template.File, path => root?.Find(path));
            root = Build(template.Root, parent, scene, inner);
            inner.ResolvePending();
            return root;
        }
        finally
        {
            _building.Remove(template);
        }
    }

    static void ApplyPose(SceneObject obj, Vector3? position, Vector3? rotation, Vector3? scale)
    {
        if (position is { } p) obj.Transform.LocalPosition = p;
        if (rotation is { } r) obj.Transform.LocalEulerAngles = r;
        if (scale is { } s) obj.Transform.LocalScale = s;
    }

    void AddComponent(SceneObject obj, ComponentDescription c, BuildContext cx)
    {
        var component = obj.AddComponent(c.Type);
        Fill(component, c, cx);
    }

    static void Fill(Component component, ComponentDescription c, BuildContext cx)
    {
        if (c.Enabled is { } enabled && component is Behaviour b) b.SetEnabledSilently(enabled);
        foreach (var v in c.Values)
        {
            var member = v;
            ValueReader.ReadMember(v, cx, cx.File, $"{c.Place}.{v.Name}", value =>
            {
                try { member.Set(component, value); }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
                {
                    var reason = (e.InnerException ?? e).Message;
                    throw new ContentException(cx.File, $"{c.Place}.{member.Name}", $"rejected the value: {reason}", e);
                }
            });
        }
    }

    void ApplyOverride(SceneObject instanceRoot, OverrideDescription o, BuildContext cx)
    {
        var target = instanceRoot.Find(o.TargetPath)
                     ?? throw new ContentException(cx.File, o.Place, $"the template has no object at '{o.TargetPath}'");
        if (o.Name is not null) target.Name = o.Name;
        if (o.Tag is not null) target.Tag = o.Tag;
        ApplyPose(target, o.Position, o.Rotation, o.Scale);
        foreach (var c in o.Components)
        {
            var component = target.GetComponent(c.Type)
                            ?? throw new ContentException(cx.File, o.Place, $"'{target.Path}' in the template has no {c.Type.Name} to override");
            Fill(component, c, cx);
        }
        if (o.Active is { } active) target.SetActive(active);
    }
}
