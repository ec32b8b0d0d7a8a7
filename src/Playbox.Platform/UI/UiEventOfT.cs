/*
 * Keeps typed handlers and calls them in the order they were added; one added twice runs twice.
 */
namespace Playbox.Platform.UI;

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public bool HasListener(Action<T> a) => handlers.Contains(a);
    public int ListenerCount => handlers.Count;
    public void Invoke(T value)
    {
        // Looping over a copy lets a handler add or remove listeners; such changes count from the
        // next Invoke.
        foreach (var h in handlers.ToArray()) h(value);
    }
}
