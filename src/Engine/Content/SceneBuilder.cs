using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Builds objects from descriptions with the lifecycle held back, resolves references once a file's
/// objects all exist, then lets the finished tree wake. A content error destroys what was built (no
/// callbacks have run) and is thrown as a <see cref="ContentException"/>. A scene can also be built a few
/// objects at a time (<see cref="StartScene"/>), so a window keeps drawing while a big one goes up.
/// </summary>
sealed class SceneBuilder(Runtime runtime)
{
    /// <summary>Builds a whole scene at once; its roots are not woken yet.</summary>
    public List<SceneObject> BuildScene(SceneDescription scene, Scene target)
    {
        var build = StartScene(scene, target);
        build.Advance(static () => true);
        return build.Roots;
    }

    /// <summary>A scene build that goes on each time it is advanced, until every object exists and its references are filled in.</summary>
    public SceneBuild StartScene(SceneDescription scene, Scene target) => new(runtime, this, scene, target);

    internal IEnumerable<bool> SceneSteps(SceneDescription scene, Scene target, List<SceneObject> roots)
    {
        var cx = new BuildContext(runtime, scene.File, path => Scene.FindIn(roots, path));
        foreach (var d in scene.Objects)
            foreach (var step in Build(d, null, target, cx, roots.Add, null))
                yield return step;
        cx.ResolvePending();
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

    /// <summary>
    /// Builds one object and, after it, its children, a step per object, template instances included. The object
    /// is handed to <paramref name="made"/> as soon as it exists, so a failure later on can take it down.
    /// <paramref name="within"/> is the chain of templates being instanced around it (one may not contain itself).
    /// </summary>
    IEnumerable<bool> Build(ObjectDescription d, Transform? parent, Scene scene, BuildContext cx, Action<SceneObject> made, TemplateChain? within)
    {
        SceneObject? obj = null;
        if (d.Template is not null)
        {
            Template template;
            try { template = runtime.Templates.Load(d.Template); }
            catch (ContentException e) { throw new ContentException(d.File, d.Path, e.Message, e); }
            foreach (var step in TemplateSteps(template, parent, scene, o => { obj = o; made(o); }, within))
                yield return step;
        }
        else
        {
            obj = new SceneObject(d.Name ?? "Object", runtime, scene);
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
            made(obj);
        }

        foreach (var o in d.Overrides) ApplyOverride(obj!, o, cx);
        if (d.Name is not null) obj!.Name = d.Name;
        if (d.Tag is not null) obj!.Tag = d.Tag;
        if (d.Layer is { } layer) obj!.Layer = layer;
        ApplyPose(obj!, d.Position, d.Rotation, d.Scale);
        foreach (var c in d.Components) AddComponent(obj!, c, cx);
        yield return true;
        foreach (var child in d.Children)
            foreach (var step in Build(child, obj!.Transform, scene, cx, static _ => { }, within))
                yield return step;
        if (d.Active is { } active) obj!.SetActive(active);
    }

    /// <summary>A template's objects, a step per object, its references filled in after the last.</summary>
    IEnumerable<bool> TemplateSteps(Template template, Transform? parent, Scene scene, Action<SceneObject> made, TemplateChain? within)
    {
        if (TemplateChain.Contains(within, template))
            throw new ContentException(template.File, template.Root.Path, $"template '{template.ResourcePath}' contains itself");
        SceneObject? root = null;
        var inner = new BuildContext(runtime, template.File, path => root?.Find(path));
        foreach (var step in Build(template.Root, parent, scene, inner, o => { root = o; made(o); }, new TemplateChain(template, within)))
            yield return step;
        inner.ResolvePending();
    }

    /// <summary>A whole template instance at once; a failure takes down what was built and is thrown.</summary>
    SceneObject BuildTemplate(Template template, Transform? parent, Scene scene)
    {
        SceneObject? root = null;
        try
        {
            foreach (var _ in TemplateSteps(template, parent, scene, o => root = o, null)) { }
            return root!;
        }
        catch
        {
            if (root is not null) runtime.Lifecycle.DestroyNow(root);
            throw;
        }
    }

    /// <summary>The templates being instanced, innermost first.</summary>
    sealed record TemplateChain(Template Template, TemplateChain? Outer)
    {
        public static bool Contains(TemplateChain? chain, Template template)
        {
            for (var c = chain; c is not null; c = c.Outer)
                if (c.Template == template) return true;
            return false;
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
