namespace Playbox.Platform.Core;

/// <summary>
/// Calls component callbacks in a fixed order. While a batch is open (a scene or a template being built),
/// Awake and OnEnable wait until the whole tree exists and its fields are set, then run in hierarchy order.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    private int batchDepth;
    private readonly List<Component> pendingAwake = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingRemove = new();

    internal Lifecycle(Engine engine) => this.engine = engine;

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        while (pendingAwake.Count > 0)
        {
            var list = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var c in list) Wake(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        engine.Index.AddComponent(c);
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (batchDepth > 0) pendingAwake.Add(c); else Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.removed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, "Awake", c.Awake);
        }
        if (c.Enabled && !c.enabledCalled && !c.removed && c.SceneObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Safe(c, "OnEnable", c.OnEnable);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool nowActive)
    {
        foreach (var d in o.SelfAndDescendants(includeInactive: true))
        {
            if (nowActive && !d.ActiveInHierarchy) continue;
            foreach (var c in d.components.ToArray())
            {
                if (nowActive)
                {
                    if (batchDepth > 0) pendingAwake.Add(c); else Wake(c);
                }
                else
                {
                    // Routines end with their object's activity, as players expect from hidden windows.
                    c.StopAllCoroutines();
                    if (c.enabledCalled) { c.enabledCalled = false; Safe(c, "OnDisable", c.OnDisable); }
                }
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) { if (batchDepth > 0) pendingAwake.Add(c); else Wake(c); }
        else if (c.enabledCalled) { c.enabledCalled = false; Safe(c, "OnDisable", c.OnDisable); }
    }

    /// <summary>Runs Start for new components and then Update for every live one, in hierarchy order.</summary>
    internal void RunUpdate()
    {
        var scenes = engine.Scenes;
        UpdateRoots(scenes.Persistent.roots);
        if (scenes.ActiveScene != null) UpdateRoots(scenes.ActiveScene.roots);
    }

    /// <summary>
    /// Runs Start for every live component that has not started yet, in hierarchy order. A freshly built scene
    /// gets this at once, so no script step, input event or drawing sees it before its start steps ran.
    /// </summary>
    internal void RunStarts()
    {
        var scenes = engine.Scenes;
        StartRoots(scenes.Persistent.roots);
        if (scenes.ActiveScene != null) StartRoots(scenes.ActiveScene.roots);
    }

    private void StartRoots(List<SceneObject> roots)
    {
        updateBuffer.Clear();
        foreach (var root in roots) Collect(root);
        foreach (var c in updateBuffer)
        {
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Safe(c, "Start", c.Start);
        }
        updateBuffer.Clear();
    }

    private readonly List<Component> updateBuffer = new(256);

    private void UpdateRoots(List<SceneObject> roots)
    {
        // Collected first, so components may add or remove objects during their Update.
        updateBuffer.Clear();
        foreach (var root in roots) Collect(root);
        foreach (var c in updateBuffer)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.started)
            {
                c.started = true;
                Safe(c, "Start", c.Start);
                if (!c.IsActiveAndEnabled) continue;
            }
            Safe(c, "Update", c.Update);
        }
    }

    private void Collect(SceneObject o)
    {
        if (o.destroyed || !o.ActiveSelf) return;
        foreach (var c in o.components)
            if (c.Enabled && !c.removed && c.awoken) updateBuffer.Add(c);
        for (int i = 0; i < o.children.Count; i++) Collect(o.children[i]);
    }

    private void Safe(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { engine.Log.Error($"{what} of {c.GetType().Name} on {c.SceneObject.Name} failed: {e}"); }
    }

    public void Destroy(SceneObject o)
    {
        if (o.destroyed || pendingDestroy.Contains(o)) return;
        pendingDestroy.Add(o);
    }

    internal void RemoveComponent(Component c)
    {
        if (!pendingRemove.Contains(c)) pendingRemove.Add(c);
        c.removed = true;
        c.StopAllCoroutines();
    }

    /// <summary>Removes what was destroyed during the frame; called at the end of the frame.</summary>
    internal void ApplyDestroys()
    {
        foreach (var c in pendingRemove)
        {
            if (c.enabledCalled) { c.enabledCalled = false; Safe(c, "OnDisable", c.OnDisable); }
            if (c.awoken) Safe(c, "OnDestroy", c.OnDestroy);
            c.SceneObject.components.Remove(c);
            engine.Index.RemoveComponent(c);
        }
        pendingRemove.Clear();
        while (pendingDestroy.Count > 0)
        {
            var list = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
    }

    internal void DestroyImmediate(SceneObject o)
    {
        if (o.destroyed) return;
        var all = o.SelfAndDescendants(includeInactive: true).ToList();
        foreach (var d in all)
            foreach (var c in d.components)
            {
                c.StopAllCoroutines();
                if (c.enabledCalled) { c.enabledCalled = false; Safe(c, "OnDisable", c.OnDisable); }
            }
        foreach (var d in all)
            foreach (var c in d.components)
                if (c.awoken && !c.removed) { c.removed = true; Safe(c, "OnDestroy", c.OnDestroy); }
        o.DetachFromParent();
        foreach (var d in all)
        {
            d.destroyed = true;
            engine.Index.Remove(d);
        }
    }
}
