using System.Collections;

namespace Playbox.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls <see cref="Awake"/> once when the component first
/// becomes live, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="Start"/> before its first <see cref="Update"/>, and <see cref="OnDestroy"/> when it goes.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken, started, removed, enabledCalled;
    internal readonly List<Routine> routines = new();

    public SceneObject SceneObject { get; private set; } = null!;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;

    internal void Attach(SceneObject o) => SceneObject = o;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !removed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    // Shortcuts to the engine's services, in the vocabulary the game code uses.
    protected Time Time => Engine.Time;
    protected Input Input => Engine.Input;
    protected Preferences Prefs => Engine.Prefs;
    protected Log Log => Engine.Log;
    protected GameRandom Random => Engine.Random;
    protected SceneManager Scenes => Engine.Scenes;
    protected Resources Resources => Engine.Resources;

    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        routines.Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopCoroutine(Routine? r)
    {
        if (r == null) return;
        r.Stop();
        routines.Remove(r);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    /// <summary>Calls a method after a delay in scaled seconds, as a routine of this component.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Remove() => Engine.Lifecycle.RemoveComponent(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Path}";
}
