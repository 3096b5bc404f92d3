/*
 * Drives behaviours from waking to destruction. Activation sets the hierarchy flags and wakes the
 * tree, which runs Awake, puts behaviours into the callback lists and queues their Start.
 * RunStarts has to come before the update passes, because Run skips behaviours that have not
 * started. Destroys are queued and carried out by ProcessDestroys, and CompactLists closes the
 * holes that removals leave in the lists. While the suspend count is above zero, flags and the
 * change count still move but activation wakes nothing, so the builder must call Wake after
 * Resume.
 */
namespace Ridgehaul.Engine;

/// <summary>
/// Runs the component lifecycle for one runtime: waking and enabling on activation, the per-frame
/// callback lists, pending starts and deferred destruction. An exception thrown by a callback is logged
/// with the object's path and the frame goes on.
/// </summary>
sealed class Lifecycle
{
    readonly Runtime _runtime;
    readonly BehaviourList _update = new(b => ref b.UpdateSlot);
    readonly BehaviourList _fixed = new(b => ref b.FixedSlot);
    readonly BehaviourList _late = new(b => ref b.LateSlot);
    readonly BehaviourList _pause = new(b => ref b.PauseSlot);
    /// <summary>
    /// Two lists that swap roles in RunStarts: one collects new requests while the other is being
    /// worked through, so a Start that enables behaviours does not grow the list being read.
    /// </summary>
    List<Behaviour> _pendingStarts = [];
    List<Behaviour> _startsInProgress = [];
    readonly List<SceneObject> _destroyObjects = [];
    readonly List<Component> _destroyComponents = [];
    /// <summary>
    /// A count rather than a flag, so builds can nest; each Suspend needs its Resume, or waking
    /// stays off.
    /// </summary>
    int _suspended;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>While building a scene or template no callbacks run; the whole tree wakes once complete.</summary>
    public void Suspend() => _suspended++;
    public void Resume() => _suspended--;
    bool Suspended => _suspended > 0;

    /// <summary>
    /// Counts the changes to what is in the hierarchy and active: components added, enabled, disabled or destroyed,
    /// objects activated, deactivated, destroyed or given another parent. A module that builds something from the
    /// hierarchy (the UI's layout) can tell from it whether a build of a moment ago still stands.
    /// </summary>
    internal int Changes;

    // ----- activation ---------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        Changes++;
        if (Suspended || !c.SceneObject.ActiveInHierarchy) return;
        WakeComponent(c);
    }

    /// <summary>
    /// Expects the parent to be active, as it passes true for it. Flags are set over the whole tree
    /// before anything wakes, so an Awake already sees its active descendants as active.
    /// </summary>
    public void Activate(SceneObject obj)
    {
        Changes++;
        SetHierarchyFlags(obj, true);
        if (!Suspended) Wake(obj);
    }

    /// <summary>
    /// The reverse order of Activate: Sleep passes over objects whose hierarchy flag is off, so
    /// clearing the flags first would leave behaviours enabled and their OnDisable uncalled.
    /// </summary>
    public void Deactivate(SceneObject obj)
    {
        Changes++;
        if (!Suspended) Sleep(obj);
        SetHierarchyFlags(obj, false);
    }

    /// <summary>
    /// An object is active in the hierarchy when it and all its ancestors are. A child switched off
    /// itself stays inactive when its parent is activated, and so does everything below it.
    /// </summary>
    static void SetHierarchyFlags(SceneObject obj, bool parentActive)
    {
        var active = parentActive && obj.ActiveSelf;
        obj.SetActiveInHierarchyFlag(active);
        foreach (var child in obj.Transform.Children) SetHierarchyFlags(child.SceneObject, active);
    }

    /// <summary>Awakes and enables every component of an active object and its active descendants, in hierarchy order.</summary>
    public void Wake(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            WakeComponent(components[i]);
            // The callbacks just run may have deactivated or destroyed this object; the rest of
            // its components and its children must then stay asleep.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Wake(children[i].SceneObject);
    }

    /// <summary>
    /// Can be called again for the same component without harm: Awoken guards Awake, and
    /// IsActiveAndEnabled guards the enabling.
    /// </summary>
    void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that throws or leads back here is not run a second
            // time.
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Report(e, c, "Awake"); }
        }
        // Tested after Awake, which may have disabled or destroyed the component, or enabled it
        // already through EnabledChanged.
        if (c is Behaviour b && b.Enabled && !b.IsActiveAndEnabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            EnableBehaviour(b);
    }

    void Sleep(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b) DisableBehaviour(b);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Sleep(children[i].SceneObject);
    }

    public void EnabledChanged(Behaviour b)
    {
        Changes++;
        // A behaviour not yet awake is left alone, as WakeComponent reads Enabled after its Awake
        // and enables it then.
        if (Suspended || b.IsDestroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.IsActiveAndEnabled) EnableBehaviour(b);
        else if (!b.Enabled && b.IsActiveAndEnabled) DisableBehaviour(b);
    }

    /// <summary>
    /// The state is complete before OnEnable runs, so a behaviour that disables itself there is
    /// taken out of the lists correctly by DisableBehaviour.
    /// </summary>
    void EnableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = true;
        var mask = CallbackMasks.For(b.GetType());
        if ((mask & CallbackMask.Update) != 0) _update.Add(b);
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixed.Add(b);
        if ((mask & CallbackMask.LateUpdate) != 0) _late.Add(b);
        if ((mask & CallbackMask.ApplicationPause) != 0) _pause.Add(b);
        // StartQueued keeps a behaviour that is switched off and on again before its Start from
        // being queued twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Report(e, b, "OnEnable"); }
    }

    /// <summary>
    /// Removing from a list the behaviour is not in does nothing, so the mask need not be
    /// consulted. Routines end here, but delayed calls carry on until destruction or cancelling.
    /// </summary>
    void DisableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = false;
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        _pause.Remove(b);
        _runtime.Routines.StopAll(b);
        try { b.OnDisable(); }
        catch (Exception e) { Report(e, b, "OnDisable"); }
    }

    // ----- the frame's callbacks ------------------------------------------------------------------

    /// <summary>Calls Start on every behaviour enabled since the last call; ones enabled by a Start also start now.</summary>
    public void RunStarts()
    {
        // Each round handles the behaviours queued by the one before. The limit of 16 stops Starts
        // that keep enabling new behaviours from holding up the frame; what is left waits for the
        // next call.
        for (var round = 0; round < 16 && _pendingStarts.Count > 0; round++)
        {
            (_pendingStarts, _startsInProgress) = (_startsInProgress, _pendingStarts);
            for (var i = 0; i < _startsInProgress.Count; i++)
            {
                var b = _startsInProgress[i];
                // Cleared before the checks, so a behaviour skipped because it is disabled can be
                // queued again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled || b.IsDestroyed) continue;
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { Report(e, b, "Start"); }
            }
            _startsInProgress.Clear();
        }
    }

    public void RunUpdate() => Run(_update, CallbackMask.Update);
    public void RunFixedUpdate() => Run(_fixed, CallbackMask.FixedUpdate);
    public void RunLateUpdate() => Run(_late, CallbackMask.LateUpdate);

    /// <summary>
    /// The try block wraps the whole inner loop instead of each call, and the outer loop re-enters
    /// it after an exception. If item 3 of 5 throws, i moves to 4 and the pass goes on from there.
    /// The count is taken once, so behaviours added during the pass wait for the next one.
    /// </summary>
    void Run(BehaviourList list, CallbackMask which)
    {
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            Behaviour? current = null;
            try
            {
                for (; i < count; i++)
                {
                    current = list[i];
                    // A null is a hole left by a removal; an unstarted behaviour was enabled after
                    // the last RunStarts.
                    if (current is null || !current.Started) continue;
                    switch (which)
                    {
                        case CallbackMask.Update: current.Update(); break;
                        case CallbackMask.FixedUpdate: current.FixedUpdate(); break;
                        default: current.LateUpdate(); break;
                    }
                }
            }
            catch (Exception e)
            {
                Report(e, current, which.ToString());
                i++;
            }
        }
    }

    public void RaiseApplicationPause(bool paused)
    {
        var count = _pause.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pause[i];
            if (b is null) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Report(e, b, "OnApplicationPause"); }
        }
    }

    /// <summary>
    /// Moves items to lower slots, so it must not be called while Run or RaiseApplicationPause is
    /// looping, or behaviours would be skipped.
    /// </summary>
    public void CompactLists()
    {
        _update.Compact();
        _fixed.Compact();
        _late.Compact();
        _pause.Compact();
    }

    public int UpdateCount => _update.Count;

    // ----- destruction ---------------------------------------------------------------------------

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destroys asked for this frame, including any asked for by OnDestroy calls.</summary>
    public void ProcessDestroys()
    {
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_destroyComponents.Count > 0) ProcessDestroys();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        Changes++;
        // Puts the whole tree to sleep first, so OnDisable has run throughout before the first
        // OnDestroy.
        if (obj.ActiveInHierarchy && !Suspended) Sleep(obj);
        CallOnDestroy(obj);
        if (obj.Transform.Parent is null) obj.Scene.RemoveRoot(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    /// <summary>
    /// Runs from parent to children, but marks an object destroyed after its descendants. Setting
    /// DestroyPending first makes a Destroy call on it from an OnDestroy do nothing.
    /// </summary>
    void CallOnDestroy(SceneObject obj)
    {
        obj.DestroyPending = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) DestroyComponentState(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallOnDestroy(children[i].SceneObject);
        obj.IsDestroyed = true;
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed || c.Destroying) return;
        Changes++;
        if (c is Behaviour { IsActiveAndEnabled: true } b) DisableBehaviour(b);
        DestroyComponentState(c);
        c.SceneObject.Components.Remove(c);
    }

    /// <summary>
    /// Shared by the object and component paths. Destroying blocks re-entry when a callback
    /// destroys the same component again, and a component that was never awake gets no OnDestroy.
    /// </summary>
    void DestroyComponentState(Component c)
    {
        // The component still counts as alive inside its own OnDestroy; it is marked destroyed after.
        if (c.IsDestroyed || c.Destroying) return;
        c.Destroying = true;
        if (c is Behaviour b)
        {
            // Still needed after Sleep, which is skipped while the lifecycle is suspended.
            if (b.IsActiveAndEnabled) DisableBehaviour(b);
            _runtime.Routines.StopAll(b);
            _runtime.DelayedCalls.CancelAll(b);
        }
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(e, c, "OnDestroy"); }
        }
        c.IsDestroyed = true;
    }

    internal static void Report(Exception e, Component? c, string callback)
    {
        var where = c is null ? callback : $"{c.GetType().Name}.{callback}";
        Log.Error($"{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", c?.SceneObject);
    }
}
