/*
 * Keeps each canvas's "SafeArea" child inside the screen's safe area and raises one event when the
 * window's size or orientation changes. Helpers register in a Shared object held by the engine,
 * which also stores the last seen screen values. Awake registers the helper and applies the area
 * once; after that the first registered helper alone compares the screen with those values each
 * frame and acts for the whole list.
 */
namespace Playbox.Scenes;

/// <summary>Fits each canvas's "SafeArea" child to the screen's safe area and reports resolution changes.</summary>
public sealed class CanvasHelper : Component
{
    /// <summary>What all helpers of one engine share.</summary>
    public sealed class Shared
    {
        public readonly List<CanvasHelper> helpers = new();
        public event Action? OnResolutionOrOrientationChanged;
        public bool screenChangeVarsInitialized;
        public string lastOrientation = "Portrait";
        public Vector2 lastResolution;
        public RectF lastSafeArea;
        internal void Raise() => OnResolutionOrOrientationChanged?.Invoke();
    }

    public Canvas? canvas;
    public SceneObject? rectTransform;
    public SceneObject? safeAreaTransform;

    public static Shared State => Engine.Current.GetStatic<Shared>() ?? Create(Engine.Current);

    private static Shared Create(Engine e)
    {
        var s = new Shared();
        e.SetStatic(s);
        return s;
    }

    public static event Action? OnResolutionOrOrientationChanged
    {
        // Handlers are kept in the current engine's Shared, not in a static field, so a handler
        // must be removed while the same engine is current.
        add => State.OnResolutionOrOrientationChanged += value;
        remove => State.OnResolutionOrOrientationChanged -= value;
    }

    protected override void Awake()
    {
        var s = State;
        Engine.Screen.Orientation = "Portrait";
        if (!s.helpers.Contains(this)) s.helpers.Add(this);
        canvas = SceneObject.GetComponent<Canvas>();
        rectTransform = SceneObject;
        safeAreaTransform = SceneObject.Find("SafeArea");
        // The first helper to wake records the starting values, so its first update reports no
        // change. Later helpers leave them alone, or a change not yet reported would be lost.
        if (!s.screenChangeVarsInitialized)
        {
            s.lastOrientation = "Portrait";
            s.lastResolution = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
            s.lastSafeArea = Engine.Screen.SafeArea;
            s.screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void OnDestroy() => State.helpers.Remove(this);

    protected override void Update()
    {
        var s = State;
        // With several canvases a change must be reported once, not once per helper. When the
        // first helper is destroyed it leaves the list and the next one takes over.
        if (s.helpers.Count == 0 || s.helpers[0] != this) return;
        var screen = Engine.Screen;
        bool mobile = Engine.Platform is "IPhonePlayer" or "Android";
        if (mobile && screen.Orientation != s.lastOrientation)
        {
            s.lastOrientation = "Portrait";
            // Storing the size here keeps the size check below from raising the event a second
            // time in this frame.
            s.lastResolution = new Vector2(screen.Width, screen.Height);
            s.Raise();
        }
        if (screen.SafeArea != s.lastSafeArea)
        {
            s.lastSafeArea = screen.SafeArea;
            foreach (var h in s.helpers.ToArray()) h.ApplySafeArea();
        }
        if (screen.Width != s.lastResolution.X || screen.Height != s.lastResolution.Y)
        {
            s.lastResolution = new Vector2(screen.Width, screen.Height);
            s.Raise();
        }
    }

    /// <summary>Anchors the "SafeArea" child to the safe area, as fractions of the window.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var area = Engine.Screen.SafeArea;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        // For a 1080 by 1920 window with a safe area at Y 60 and 1800 high, the anchors run from
        // 60 / 1920 = 0.03125 to 1860 / 1920 = 0.96875.
        safeAreaTransform.AnchorMin = new Vector2(area.X / w, area.Y / h);
        safeAreaTransform.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        ApplyCount++;
    }

    public int ApplyCount { get; private set; }
}
