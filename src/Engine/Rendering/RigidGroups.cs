namespace Ridgehaul.Engine;

/// <summary>
/// Draws the pieces that ride on a moving object as one mesh per look (<see cref="RigidGroup"/>): a vehicle's
/// panels, lamps and trim on its body, a wheel's tyre, rim and hub on the turning wheel, a standing character's
/// limbs. A renderer joins once its own transform, and every one between it and the object it rides on, have
/// kept their pose relative to their parents for a moment; the object it rides on is the nearest one above it
/// that has not (or the topmost). Whatever changes it — moved relative to that object (a door opening, a
/// limb swinging), disabled, given another material, colour or mesh, merged as still scenery — leaves its group
/// that frame and draws on its own again; the group is merged again without it. Updated by the window's renderer
/// before each frame is drawn, after <see cref="StaticBatches"/>; without a window nothing is merged.
/// </summary>
public sealed class RigidGroups
{
    /// <summary>Frames a renderer's place under the object it rides on must keep before it joins.</summary>
    public const int StillFrames = 30;

    /// <summary>Meshes bigger than this gain nothing from merging and stay on their own.</summary>
    const int MaxMemberVertices = 16384;

    readonly RenderWorld _world;
    readonly Dictionary<RigidGroupKey, RigidGroup> _byKey = [];
    readonly List<RigidGroup> _groups = [];
    readonly Dictionary<MaterialLook, Material> _looks = [];
    readonly HashSet<Material> _changing = new(ReferenceEqualityComparer.Instance);
    int _frame;

    internal RigidGroups(RenderWorld world) => _world = world;

    /// <summary>The groups with members, for drawing.</summary>
    public IReadOnlyList<RigidGroup> Groups => _groups;

    /// <summary>Off: nothing is grouped and every renderer draws on its own (for comparing pictures and timings).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lets go of members that changed, groups renderers that kept their place, and merges again what changed.</summary>
    public void Update()
    {
        _frame++;
        if (!Enabled)
        {
            if (_groups.Count > 0) Clear();
            return;
        }
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var members = group.Members;
            for (var i = members.Count - 1; i >= 0; i--)
            {
                var m = members[i];
                // An anchor that has come to rest under a parent hands its members on to the object it rides on.
                if (group.Unchanged(m) && KeptPlace(m.Renderer.Transform, group.Anchor)
                    && (group.Anchor.Parent is null || KeptFor(group.Anchor) < StillFrames)) continue;
                // A material whose colour or look is changed while playing is grouped on its own from then on.
                if (!group.LooksAsMerged(m)) _changing.Add(m.Material);
                if (m.Renderer.Group == group) m.Renderer.Group = null;
                members.RemoveAt(i);
                group.Dirty = true;
            }
        }

        var renderers = _world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Batch is not null || r.Group is not null) continue;
            var t = r.Transform;
            if (t.Parent is null) continue;
            // Every transform above is looked at every frame, so each one's count is right when it matters.
            var kept = KeptFor(t);
            Transform? anchor = null;
            for (var c = t.Parent; c is not null; c = c.Parent)
                if (KeptFor(c) < StillFrames || c.Parent is null) anchor ??= c;
            if (kept < StillFrames || anchor is null || !Groupable(r)) continue;
            var key = KeyOf(r, anchor);
            if (!_byKey.TryGetValue(key, out var group))
            {
                group = new RigidGroup(key);
                _byKey[key] = group;
                _groups.Add(group);
            }
            group.Add(r);
        }

        for (var g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            if (!group.Dirty) continue;
            if (group.MemberCount == 0)
            {
                _byKey.Remove(group.Key);
                _groups.RemoveAt(g);
                continue;
            }
            group.Rebuild();
        }
    }

    /// <summary>Lets every renderer go (they draw on their own again).</summary>
    public void Clear()
    {
        foreach (var group in _groups) group.Release();
        _groups.Clear();
        _byKey.Clear();
    }

    /// <summary>
    /// Frames a transform has kept its pose relative to its parent, counted as it is looked at (once a frame at
    /// most; a pose written again with the same values counts as kept, as an animation holding still does).
    /// </summary>
    int KeptFor(Transform t)
    {
        if (t.LocalStillCheckedFrame == _frame) return t.LocalStillFrames;
        var fresh = t.LocalStillCheckedFrame != _frame - 1;
        t.LocalStillCheckedFrame = _frame;
        if (fresh || !t.HasLocalPose(t.SeenLocalPosition, t.SeenLocalRotation, t.SeenLocalScale))
        {
            // Not looked at last frame: what it did in between is not known, so it counts from now.
            t.SeenLocalPosition = t.LocalPosition;
            t.SeenLocalRotation = t.LocalRotation;
            t.SeenLocalScale = t.LocalScale;
            t.LocalStillFrames = 0;
        }
        else t.LocalStillFrames++;
        return t.LocalStillFrames;
    }

    /// <summary>Whether every transform from a member up to (not including) its anchor kept its pose this frame, the anchor still above it.</summary>
    bool KeptPlace(Transform t, Transform anchor)
    {
        var below = true;
        var kept = true;
        for (var c = t; c is not null; c = c.Parent)
        {
            if (c == anchor) below = false;
            // Those above the anchor are looked at too, so their counts are right if the member joins again.
            var still = KeptFor(c) > 0;
            if (below) kept &= still;
        }
        return kept && !below;
    }

    static bool Groupable(MeshRenderer r) =>
        r.mesh is { triangleCount: > 0 } mesh && mesh.vertexCount <= MaxMemberVertices && r.material is not { transparent: true }
        && !r.IsGround && r.heightmap is null && !r.IsWater;

    RigidGroupKey KeyOf(MeshRenderer r, Transform anchor)
    {
        var material = r.material ?? Material.Default;
        if (!MaterialLook.Bakeable(material) || _changing.Contains(material))
            return new RigidGroupKey(anchor, material, r.SceneObject.Layer, r.castShadows, false);
        var look = MaterialLook.Of(material);
        if (!_looks.TryGetValue(look, out var white)) _looks[look] = white = look.ToWhiteMaterial();
        return new RigidGroupKey(anchor, white, r.SceneObject.Layer, r.castShadows, true);
    }
}
