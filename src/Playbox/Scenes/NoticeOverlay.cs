namespace Playbox.Scenes;

/// <summary>One notice: a picture, a small heading, a title, and what a click on it does.</summary>
public sealed record Notice(string Picture, string Heading, string Title, Action? OnClick = null, string? Name = null);

/// <summary>
/// Short notices that slide in over any scene, one after another, for a few seconds each; a click runs the notice's
/// action. It lives across scene loads on a canvas of its own, drawn over the scene, and it keeps clear of the
/// finished window and the pause window, badge and all: it slides in at the top, else at the bottom, else beside the
/// window (a landscape window's side band), whichever covers none of them. Time is real time, so a paused game does
/// not hold a notice on screen.
/// </summary>
public sealed class NoticeOverlay : Component
{
    public const string ObjectName = "NoticeOverlay";
    public const string CardName = "Notice";
    // Wide enough for a long trophy title on one line at the smallest window's text floor.
    public const float Width = 900, Height = 176, Gap = 24;
    /// <summary>The narrowest a notice gets beside a window, its title still on the text floor.</summary>
    public const float LeastWidth = 440;
    public const float SlideSeconds = 0.35f, HoldSeconds = 3.5f;

    private readonly Queue<Notice> queue = new();
    private Notice? current;
    private float age;
    private bool fromBottom;
    private RectF slot;
    private SceneObject card = null!;
    private Image picture = null!;
    private Label heading = null!, title = null!;

    /// <summary>Places a notice must leave free, besides the finished and pause windows (a game may add its own).</summary>
    public readonly List<Func<IEnumerable<RectF>>> Avoid = new();

    public static NoticeOverlay? Of(Engine e) => e.GetStatic<NoticeOverlay>();

    /// <summary>Makes the overlay for the engine, once; it survives every scene load.</summary>
    public static NoticeOverlay Create(Engine e)
    {
        if (Of(e) is { } existing) return existing;
        var root = e.CreateObject(ObjectName);
        root.AddComponent<Canvas>();
        root.Stretch();
        e.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<NoticeOverlay>();
        overlay.BuildCard(e, root);
        e.SetStatic(overlay);
        return overlay;
    }

    protected override void OnDestroy()
    {
        if (Engine.GetStatic<NoticeOverlay>() == this) Engine.SetStatic<NoticeOverlay>(null);
    }

    private void BuildCard(Engine e, SceneObject root)
    {
        card = Ui.Obj(e, CardName, root);
        card.AnchorMin = Vector2.Zero; card.AnchorMax = Vector2.Zero; card.Pivot = Vector2.Zero;
        card.SizeDelta = new(Width, Height);
        var panel = Ui.Panel(card, Theme.Panel, Theme.PanelRadius);
        panel.OutlineWidth = 6; panel.OutlineColor = Theme.Primary;
        card.AddComponent<Button>().OnClick.AddListener(Click);
        var pic = Ui.Obj(e, "Picture", card);
        pic.Place(new(0, 0.5f), new(0, 0.5f), new(Theme.Margin, 0), new(112, 112));
        picture = pic.AddComponent<Image>();
        picture.RaycastTarget = false;
        heading = Ui.Text(e, "Heading", card, "", Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        heading.SceneObject.Stretch(Theme.Margin + 136, 22, Theme.Margin, Height - 22 - 52);
        heading.RaycastTarget = false;
        title = Ui.Text(e, "Title", card, "", Theme.Body, Theme.Text, FontWeight.Bold, TextAlign.Left);
        title.SceneObject.Stretch(Theme.Margin + 136, 72, Theme.Margin, 22);
        title.RaycastTarget = false;
        card.SetActive(false);
    }

    /// <summary>Raised when a notice's click takes the player out of the scene (a game under way counts it as given up).</summary>
    public event Action? Leaving;

    public void LeaveScene() => Leaving?.Invoke();

    /// <summary>Queues a notice; it shows once those before it have gone.</summary>
    public void Show(Notice n)
    {
        queue.Enqueue(n);
        if (current == null) Next();
    }

    public Notice? Current => current;
    public int Waiting => queue.Count;
    public bool AtBottom => fromBottom;
    public SceneObject Card => card;

    private void Next()
    {
        current = queue.Count > 0 ? queue.Dequeue() : null;
        age = 0;
        card.SetActive(current != null);
        if (current == null) return;
        picture.Sprite = Ui.Picture(Engine, current.Picture);
        heading.Text = current.Heading;
        title.Text = current.Title;
        card.Name = current.Name ?? CardName;
        (slot, fromBottom) = ChooseSlot();
        Place(0);
    }

    private void Click()
    {
        var action = current?.OnClick;
        queue.Clear();
        Next();
        action?.Invoke();
    }

    protected override void Update()
    {
        if (current == null) return;
        age += Time.unscaledDeltaTime;
        if (age >= 2 * SlideSeconds + HoldSeconds) { Next(); return; }
        // Chosen again every frame: a finished window can open while a notice is on screen.
        (slot, fromBottom) = ChooseSlot();
        float t = age < SlideSeconds ? age / SlideSeconds : age > SlideSeconds + HoldSeconds ? (2 * SlideSeconds + HoldSeconds - age) / SlideSeconds : 1;
        Place(1 - (1 - t) * (1 - t) * (1 - t));
    }

    /// <summary>Slides the card: 0 just off the edge, 1 fully in.</summary>
    private void Place(float shown)
    {
        float outY = fromBottom ? Engine.Screen.CanvasSize.Y + Gap : -Height - Gap;
        card.SizeDelta = new(slot.Width, Height);
        card.AnchoredPosition = new(slot.X, outY + (slot.Y - outY) * shown);
    }

    /// <summary>
    /// The first resting place that covers no shown window nor anything the game asked to keep free: the top, the
    /// bottom, then beside the windows at the top, right side first. Where all are taken, the one that keeps off every
    /// button and covers the least of the windows.
    /// </summary>
    private (RectF rect, bool bottom) ChooseSlot()
    {
        var canvas = Engine.Screen.CanvasSize;
        var shown = ShownWindows().ToList();
        var windows = Windows(shown).ToList();
        var buttons = Buttons(shown).ToList();
        float width = MathF.Min(Width, canvas.X - 2 * Gap);
        var slots = new List<(RectF rect, bool bottom)>
        {
            (new((canvas.X - width) / 2, Gap, width, Height), false),
            (new((canvas.X - width) / 2, canvas.Y - Height - Gap, width, Height), true),
        };
        if (windows.Count > 0)
        {
            var all = windows.Aggregate(Union);
            float right = MathF.Min(Width, canvas.X - all.Right - 2 * Gap), left = MathF.Min(Width, all.X - 2 * Gap);
            if (right >= LeastWidth) slots.Add((new(canvas.X - Gap - right, Gap, right, Height), false));
            if (left >= LeastWidth) slots.Add((new(Gap, Gap, left, Height), false));
        }
        foreach (var s in slots)
            if (!windows.Concat(buttons).Any(r => Overlaps(r, s.rect))) return s;
        // Nowhere free: off every button, over as little of the windows as can be.
        var clear = slots.Where(s => !buttons.Any(r => Overlaps(r, s.rect))).ToList();
        return clear.Count == 0 ? slots[0] : clear.MinBy(s => windows.Sum(r => Area(r.Intersect(s.rect))));
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static bool Overlaps(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private IEnumerable<SceneObject> ShownWindows()
    {
        foreach (var path in new[] { GamePaths.FinishedWindow, GamePaths.PauseWindow, "GameFinishedPopup" })
            if (Engine.Find(path) is { ActiveInHierarchy: true } w) yield return w;
    }

    /// <summary>
    /// Each shown window's box with what stands out of it (the badge over its top edge), at the size it rests at:
    /// one opening still grows into place.
    /// </summary>
    private static IEnumerable<RectF> Windows(List<SceneObject> shown)
    {
        foreach (var w in shown)
        {
            var r = w.WorldRect;
            foreach (var c in w.Children)
                if (c.ActiveInHierarchy && c.Name != "Dim") r = Union(r, c.WorldRect);
            float grow = w.GetComponent<WindowFade>() is { } fade && w.LocalScale.Y > 0 ? MathF.Max(1, fade.Fit / w.LocalScale.Y) : 1;
            var centre = w.WorldRect.Center;
            yield return new(centre.X + (r.X - centre.X) * grow, centre.Y + (r.Y - centre.Y) * grow, r.Width * grow, r.Height * grow);
        }
    }

    /// <summary>The buttons of the shown windows, and whatever the game added.</summary>
    private IEnumerable<RectF> Buttons(List<SceneObject> shown)
    {
        foreach (var w in shown)
            foreach (var o in w.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.GetComponent<Button>() != null) yield return o.WorldRect;
        foreach (var more in Avoid)
            foreach (var r in more()) yield return r;
    }
}
