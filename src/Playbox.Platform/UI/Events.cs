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
        foreach (var h in handlers.ToArray()) h(value);
    }
}

public sealed record PointerEvent
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Position { get; init; }
    public Vector2 Delta { get; init; }
    public Vector2 PressPosition { get; init; }
    public int Button { get; init; }
    public SceneObject? Target { get; init; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>Draws itself inside its object's rectangle.</summary>
public interface IDrawable
{
    void Draw(UiDrawContext ctx, RectF worldRect, float alpha);
}

/// <summary>Takes part in hit testing.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}

/// <summary>Arranges its object's children before they are laid out.</summary>
public interface ILayoutGroup
{
    void Arrange(SceneObject owner, Vector2 ownSize);
}

/// <summary>Sets its own object's size before it is laid out (lists that fit their content).</summary>
public interface ISizeFitter
{
    void Fit(SceneObject owner, Vector2 parentSize);
}

/// <summary>Clips its object's children to its rectangle.</summary>
public interface IClipper
{
    bool Clips { get; }
    /// <summary>Offset applied to children (a scroll view's content position).</summary>
    Vector2 ChildOffset { get; }
}
