namespace Playbox.Platform.Core;

/// <summary>Scenes by name and build index; loads replace the active scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> byIndex = new();
    private SceneDefinition? pending;
    private AsyncSceneLoad? pendingAsync;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene? ActiveScene { get; private set; }
    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }
    public IEnumerable<SceneDefinition> Definitions => byName.Values;
    public int LoadCount { get; private set; }

    public void Register(SceneDefinition def)
    {
        byName[def.Name] = def;
        if (def.BuildIndex >= 0) byIndex[def.BuildIndex] = def;
    }

    public bool Exists(string name) => byName.ContainsKey(name);

    private SceneDefinition? Resolve(string? name)
    {
        if (name != null && byName.TryGetValue(name, out var d)) return d;
        engine.Log.Error($"Scene '{name ?? "(none)"}' couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    private SceneDefinition? Resolve(int index)
    {
        if (byIndex.TryGetValue(index, out var d)) return d;
        engine.Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    /// <summary>Replaces the active scene at the end of this frame. An unknown name logs an error and changes nothing.</summary>
    /// <summary>True while a scene load is under way or requested.</summary>
    public bool IsLoading => pending != null || pendingAsync != null;
    /// <summary>True when a load will replace the scene at the end of this frame.</summary>
    internal bool LoadRequested => pending != null;

    public void LoadScene(string? name) { var d = Resolve(name); if (d != null) pending = d; }
    public void LoadScene(int buildIndex) { var d = Resolve(buildIndex); if (d != null) pending = d; }

    public AsyncSceneLoad? LoadSceneAsync(int buildIndex) => StartAsync(Resolve(buildIndex));
    public AsyncSceneLoad? LoadSceneAsync(string name) => StartAsync(Resolve(name));

    /// <summary>
    /// Starts a scene's slow work (its preload) ahead of a background load that is likely to follow, so that the load
    /// finds it done; builds nothing and changes no scene. A second call, or the load itself, reuses the work.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        if (byIndex.TryGetValue(buildIndex, out var d)) PreloadOf(d);
    }

    private AsyncSceneLoad? StartAsync(SceneDefinition? d)
    {
        if (d == null) return null;
        var op = new AsyncSceneLoad(d) { preload = PreloadOf(d) };
        // The next load of this scene does its slow work again (its files may have changed in between).
        prepared.Remove(d);
        pendingAsync = op;
        return op;
    }

    private readonly Dictionary<SceneDefinition, Task> prepared = new();

    private Task? PreloadOf(SceneDefinition d)
    {
        if (d.Preload == null) return null;
        if (prepared.TryGetValue(d, out var running)) return running;
        engine.BeginBackgroundWork();
        // On the background threads: the preload of a screen still to come must not slow the one on screen (nor the
        // window opening). Work the preload spreads out (Parallel.ForEach) stays there too.
        var task = BackgroundScheduler.Run(d.Preload).Unwrap();
        // Counted as done only once the task is complete: whoever sees the count reach zero finds the scene prepared.
        _ = task.ContinueWith(_ => engine.EndBackgroundWork(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        prepared[d] = task;
        return task;
    }

    /// <summary>Moves background loads along; called once a frame.</summary>
    internal void UpdateAsync()
    {
        var op = pendingAsync;
        if (op == null) return;
        if (op.preload != null && !op.preload.IsCompleted)
        {
            op.Progress = Math.Min(0.85f, op.Progress + 0.05f);
            return;
        }
        if (op.preload is { IsFaulted: true })
            engine.Log.Error($"Preloading scene {op.Definition.Name} failed: {op.preload.Exception?.GetBaseException().Message}");
        op.Progress = 0.9f;
        if (op.AllowSceneActivation) pending = op.Definition;
    }

    /// <summary>The frame in which the active scene was loaded (its objects and windows came alive then).</summary>
    public long LoadedAtFrame { get; private set; } = -1;

    /// <summary>Performs a requested load; called at the end of the frame.</summary>
    internal bool ApplyPending()
    {
        var def = pending;
        if (def == null) return false;
        pending = null;
        LoadedAtFrame = engine.Time.frameCount;
        var op = pendingAsync;
        if (op != null && op.Definition == def) pendingAsync = null; else op = null;
        Build(def);
        if (op != null) { op.Progress = 1f; op.IsDone = true; }
        return true;
    }

    internal void Build(SceneDefinition def)
    {
        var old = ActiveScene;
        if (old != null)
        {
            foreach (var root in old.roots.ToArray()) engine.Lifecycle.DestroyImmediate(root);
            old.roots.Clear();
        }
        var scene = new Scene(def.Name, def.BuildIndex);
        ActiveScene = scene;
        LoadCount++;
        engine.Lifecycle.BeginBatch();
        try
        {
            def.Build(new SceneBuildContext(engine, scene));
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene {def.Name} failed: {e}");
        }
        finally
        {
            engine.Lifecycle.EndBatch();
        }
        engine.Lifecycle.RunStarts();
    }

    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        if (root.dontDestroy) return;
        root.dontDestroy = true;
        root.DetachFromParent();
        Persistent.roots.Add(root);
        root.scene = Persistent;
    }
}
