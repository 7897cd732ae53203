using Engine.Scenes;

namespace Engine;

/// <summary>Activation, start and destruction of objects and components.</summary>
internal static class Lifecycle
{
    // With the callback lists' room from the start: a pour of particles starting in one frame does not grow it.
    private static readonly List<ScriptComponent> StartQueue = new(ScriptCallback.InitialRoom);
    private static readonly List<EngineObject> PendingDestroy = new();
    private static readonly List<(EngineObject obj, double due)> DelayedDestroy = new();
    private static readonly List<EngineObject> DestroyBatch = new();

    /// <summary>Runs a callback, logging (not propagating) what it throws.</summary>
    public static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Debug.LogException(e, c);
        }
    }

    // ---------------------------------------------------------------- activation

    /// <summary>
    /// The active flag or the parent of <paramref name="root"/> changed: recompute active-in-hierarchy for its
    /// tree, then run the wake, enable and disable callbacks it calls for, depth first and parent first.
    /// </summary>
    public static void HierarchyActivationChanged(SceneObject root)
    {
        if (!RecomputeFlags(root)) return;
        RefreshTree(root);
    }

    /// <summary>
    /// Wakes several trees built together (a scene's roots): every object is active in the hierarchy before the
    /// first callback runs, so an <c>Awake</c> finds the other roots; then the trees' callbacks run in order.
    /// </summary>
    public static void ActivateTogether(IReadOnlyList<SceneObject> roots)
    {
        var changed = new bool[roots.Count];
        for (var i = 0; i < roots.Count; i++) changed[i] = !roots[i].isDestroyed && RecomputeFlags(roots[i]);
        for (var i = 0; i < roots.Count; i++)
        {
            // A callback may have destroyed or moved a later root; it is brought in step by what did that.
            if (changed[i] && !roots[i].isDestroyed) RefreshTree(roots[i]);
        }
    }

    private static bool RecomputeFlags(SceneObject o)
    {
        bool now = o.ComputeActiveInHierarchy();
        if (now == o.activeInHierarchy) return false;
        o.SetActiveInHierarchyFlag(now);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) RecomputeFlags(children[i].sceneObject);
        return true;
    }

    /// <summary>Brings every component of the tree in step with its object's state; callbacks may change the tree.</summary>
    public static void RefreshTree(SceneObject o)
    {
        // The callbacks may add or remove components and children, so each list is walked as it stood. The copies
        // are rented, not made: a pooled object switched off and on again makes no garbage.
        var comps = o.components;
        if (comps.Count == 1) comps[0].Refresh();
        else
        {
            var n = comps.Count;
            var copy = ScratchArrays<Component>.Rent(n);
            comps.CopyTo(copy);
            try
            {
                for (var i = 0; i < n; i++)
                    if (ReferenceEquals(copy[i].sceneObject, o)) copy[i].Refresh();
            }
            finally
            {
                ScratchArrays<Component>.Return(copy, n);
            }
        }
        var children = o.transform.children;
        if (children.Count == 0) return;
        var count = children.Count;
        var kids = ScratchArrays<Transform>.Rent(count);
        children.CopyTo(kids);
        try
        {
            for (var i = 0; i < count; i++)
                if (ReferenceEquals(kids[i].parent, o.transform)) RefreshTree(kids[i].sceneObject);
        }
        finally
        {
            ScratchArrays<Transform>.Return(kids, count);
        }
    }

    // ---------------------------------------------------------------- start

    public static void QueueStart(ScriptComponent c)
    {
        c.startQueued = true;
        StartQueue.Add(c);
    }

    /// <summary>Runs Start for every component enabled since the last pass (and those their Starts enable).</summary>
    public static void RunPendingStarts()
    {
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c.startQueued = false;
            if (c.isDestroyed || !c.enabledState || c.started) continue;
            c.started = true;
            Guard(c, static x => ((ScriptComponent)x).InvokeStart());
            c.UpdateRegistrations();
        }
        StartQueue.Clear();
    }

    // ---------------------------------------------------------------- destruction

    public static void Destroy(EngineObject obj, float delay)
    {
        if (obj is Transform t && t.isAttached)
        {
            Debug.LogError($"A transform cannot be destroyed on its own; destroy the object '{t.name}' instead.", t);
            return;
        }
        if (delay > 0f)
        {
            DelayedDestroy.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        MarkDead(obj);
        PendingDestroy.Add(obj);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is Transform t && t.isAttached)
        {
            Debug.LogError($"A transform cannot be destroyed on its own; destroy the object '{t.name}' instead.", t);
            return;
        }
        MarkDead(obj);
        Finish(obj);
    }

    /// <summary>Counts the destructions, so a system can skip looking for destroyed members when none happened.</summary>
    internal static long destroyClock;

    /// <summary>The object reads as destroyed from now on; it leaves every callback list and its routines stop.</summary>
    private static void MarkDead(EngineObject obj)
    {
        destroyClock++;
        switch (obj)
        {
            case SceneObject so:
                MarkTree(so);
                break;
            case Component c:
                MarkComponent(c);
                break;
            default:
                obj.isDestroyed = true;
                break;
        }
    }

    private static void MarkTree(SceneObject so)
    {
        so.isDestroyed = true;
        foreach (var c in so.components) MarkComponent(c);
        foreach (var child in so.transform.children) MarkTree(child.sceneObject);
    }

    private static void MarkComponent(Component c)
    {
        c.isDestroyed = true;
        if (c is ScriptComponent s)
        {
            s.UpdateRegistrations();
            Routines.StopAll(s);
            Invocations.Cancel(s, null);
        }
    }

    /// <summary>Disable callbacks, then destroy callbacks, then removal from the hierarchy.</summary>
    private static void Finish(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                if (so.isRemoved) return;
                DisableTree(so);
                DestroyTree(so);
                so.transform.DetachForDestroy();
                SceneRegistry.RemoveRoot(so);
                so.transform.UnlinkDestroyedTree();
                break;
            case Component c when c.isAttached:
                if (c.isRemoved) return;
                c.DisableForDestroy();
                c.isRemoved = true;
                if (c.awoken) Guard(c, static x => x.EngineDestroy());
                c.sceneObject.components.Remove(c);
                break;
            default:
                if (obj.isRemoved) return;
                obj.isRemoved = true;
                if (obj is IDestroyable d) d.OnDestroyed();
                break;
        }
    }

    private static void DisableTree(SceneObject so)
    {
        foreach (var c in so.components.ToArray()) c.DisableForDestroy();
        foreach (var child in so.transform.children.ToArray()) DisableTree(child.sceneObject);
    }

    private static void DestroyTree(SceneObject so)
    {
        so.isRemoved = true;
        foreach (var c in so.components.ToArray())
        {
            if (c.isRemoved) continue;
            c.isRemoved = true;
            if (c.awoken) Guard(c, static x => x.EngineDestroy());
        }
        foreach (var child in so.transform.children.ToArray()) DestroyTree(child.sceneObject);
    }

    /// <summary>End of frame: destroys what was destroyed during the frame and what a delay made due.</summary>
    public static void ProcessDeferredDestroys()
    {
        double now = Time.timeAsDouble;
        for (int i = 0; i < DelayedDestroy.Count; i++)
        {
            var (obj, due) = DelayedDestroy[i];
            if (due > now) continue;
            DelayedDestroy.RemoveAt(i--);
            if (obj.isDestroyed) continue;
            MarkDead(obj);
            PendingDestroy.Add(obj);
        }
        // Destroy callbacks may destroy more; those go in this same end of frame.
        while (PendingDestroy.Count > 0)
        {
            DestroyBatch.AddRange(PendingDestroy);
            PendingDestroy.Clear();
            foreach (var obj in DestroyBatch) Finish(obj);
            DestroyBatch.Clear();
        }
    }

    /// <summary>Destroys a whole tree now with callbacks (scene unloading and quitting use this).</summary>
    public static void DestroyTreeImmediate(SceneObject root) => DestroyImmediate(root);

    public static void Reset()
    {
        StartQueue.Clear();
        PendingDestroy.Clear();
        DelayedDestroy.Clear();
        DestroyBatch.Clear();
    }
}

/// <summary>An asset that releases what it holds when destroyed.</summary>
internal interface IDestroyable
{
    void OnDestroyed();
}
