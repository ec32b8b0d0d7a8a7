/*
 * Keeps the tree of scene objects, where an object hangs under a Parent or, as a root, in the
 * roots of a scene. Scene and ActiveInHierarchy are worked out by walking up to that root.
 * SetActive, SetParent and AddComponent make their change first and then tell Engine.Lifecycle,
 * while a new name goes through Engine.Index to keep lookups by name in step. The anchor values
 * are only stored here, for layout to turn into LayoutRect and WorldRect.
 */
namespace Playbox.Platform.Core;

/// <summary>
/// A node of a scene: name, tag, active flag, ordered children, a rectangle and components.
/// Rectangles follow the anchor model: anchors are fractions of the parent's rectangle (0,0 top-left),
/// <see cref="SizeDelta"/> is added to the anchor box, and <see cref="AnchoredPosition"/> moves the pivot.
/// </summary>
public sealed class SceneObject
{
    private string name;
    private bool activeSelf = true;
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    internal bool destroyed;
    internal bool dontDestroy;
    internal Scene? scene;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        this.name = name;
    }

    public Engine Engine { get; }
    public string Name
    {
        get => name;
        set
        {
            // Without this early return the index would take the object out and add it again at
            // the end of the same list, changing the order in which Named returns it.
            if (name == value) return;
            Engine.Index.Rename(this, name, value);
            name = value;
        }
    }
    public string? Tag { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int i) => children[i];
    /// <summary>
    /// Searches the siblings, or the scene's roots if there is no parent, so its cost grows with
    /// their number; 0 if the object has neither.
    /// </summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? scene?.roots.IndexOf(this) ?? 0;
    public bool IsDestroyed => destroyed;
    public Scene? Scene => Parent?.Scene ?? scene;

    // Rectangle
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    /// <summary>Layout groups of the parent leave this child where it is (a line drawn over a grid of cells).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>The rectangle in canvas units after layout and every ancestor's scale (what is drawn and hit).</summary>
    public RectF WorldRect { get; internal set; }
    /// <summary>The unscaled rectangle in the parent's frame, as layout computed it.</summary>
    public RectF LayoutRect { get; internal set; }
    internal float worldScaleX = 1, worldScaleY = 1, worldOffsetX, worldOffsetY;
    public Vector2 WorldScale => new(worldScaleX, worldScaleY);

    /// <summary>Makes the rectangle fill its parent, inset by the given margins.</summary>
    public SceneObject Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        // SizeDelta is added to the anchor box, so margins go in negative. In a parent 200 wide,
        // left 10 and right 30 give a width of 160 and a centre moved by (10 - 30) / 2 = -10, so
        // the rectangle runs from 10 to 170.
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Places a fixed-size rectangle relative to an anchor point of the parent.</summary>
    public SceneObject Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // With both anchors on one point the anchor box has no size, so SizeDelta is the whole
        // size.
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Needs this object and each ancestor to be switched on and not destroyed, and the topmost one
    /// to be in a scene; a tree outside any scene counts as inactive.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !destroyed && (Parent != null ? Parent.ActiveInHierarchy : scene != null);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Comparing the state before and after means that under an inactive parent the flag is
        // stored without a lifecycle call.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) Engine.Lifecycle.OnActiveChanged(this, now);
    }

    public void SetParent(SceneObject? newParent, int index = -1)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        bool was = ActiveInHierarchy;
        DetachFromParent();
        if (newParent != null)
        {
            // A negative or too large index appends. It counts places after the detaching above:
            // moving A to index 2 among A, B, C gives B, C, A.
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
            Parent = newParent;
        }
        else
        {
            // Without a parent the object becomes a root of the active scene, whichever scene it
            // was in before. If no scene is active it stays detached and therefore inactive.
            var target = Engine.Scenes.ActiveScene;
            if (target != null) { target.roots.Add(this); scene = target; }
        }
        bool now = ActiveInHierarchy;
        if (was != now) Engine.Lifecycle.OnActiveChanged(this, now);
    }

    /// <summary>
    /// Sends no lifecycle call, so a caller such as SetParent has to compare the active state
    /// around it.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
        else if (scene != null) { scene.roots.Remove(this); scene = null; }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? scene?.roots;
        if (list == null) return;
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter: among three siblings
        // int.MaxValue becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        // Attached and listed before the lifecycle call, so that code run from there already finds
        // the component on its object.
        c.Attach(this);
        components.Add(c);
        Engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in list order wins. T may be an interface, and a component marked as
        // removed is passed over even while it is still listed.
        foreach (var c in components) if (c is T t && !c.removed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Runs lazily over the live list, so a loop that adds components to this object must copy
        // the results first or it throws.
        foreach (var c in components) if (c is T t && !c.removed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and looks at neither active nor destroyed flags on the way up.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants(includeInactive))
            foreach (var c in o.GetComponents<T>()) yield return c;
    }

    /// <summary>Depth-first, this object first, children in order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        // A skipped object hides its whole subtree. Only the objects' own flags count, so a walk
        // may start below an inactive parent.
        if (destroyed || (!includeInactive && !activeSelf)) yield break;
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            // Pushed in reverse so that the first child is popped first. This runs after the
            // yield, so children the caller adds to the object it was just given are still
            // visited.
            for (int i = o.children.Count - 1; i >= 0; i--)
            {
                var ch = o.children[i];
                if (ch.destroyed || (!includeInactive && !ch.activeSelf)) continue;
                stack.Push(ch);
            }
        }
    }

    /// <summary>Finds a descendant by a relative path of names ("A/B/C"), inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // The first live child with exactly this name is taken and no other is tried later: if
            // two children are called A and only the second has a B, the path A/B gives null.
            foreach (var ch in o.children)
                if (!ch.destroyed && ch.name == part) { next = ch; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    public override string ToString() => Path;
}
