namespace Playbox.Platform.UI;

/// <summary>A list of handlers that a control fires; a handler is attached at most once per call site that checks.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public bool HasListener(Action a) => handlers.Contains(a);
    public int ListenerCount => handlers.Count;
    public void Invoke()
    {
        foreach (var h in handlers.ToArray()) h();
    }
}
