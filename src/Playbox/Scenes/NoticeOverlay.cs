namespace Playbox.Scenes;

/// <summary>One notice: a picture, a small heading, a title, and what a click on it does.</summary>
public sealed record Notice(string Picture, string Heading, string Title, Action? OnClick = null, string? Name = null);

/// <summary>
/// Short notices that slide in over any scene, one after another, for a few seconds each; a click runs the notice's
/// action. It lives across scene loads on a canvas of its own, drawn over the scene, and it keeps clear of the
/// finished window's and the pause window's buttons: it slides in at the top, or at the bottom when the top is taken.
/// Time is real time, so a paused game does not hold a notice on screen.
/// </summary>
public sealed class NoticeOverlay : Component
{
    public const string ObjectName = "NoticeOverlay";
    public const string CardName = "Notice";
    // Wide enough for a long trophy title on one line at the smallest window's text floor.
    public const float Width = 900, Height = 176, Gap = 24;
    public const float SlideSeconds = 0.35f, HoldSeconds = 3.5f;

    private readonly Queue<Notice> queue = new();
    private Notice? current;
    private float age;
    private bool fromBottom;
    private SceneObject card = null!;
    private Image picture = null!;
    private Label heading = null!, title = null!;

    /// <summary>Buttons a notice must leave free, besides the finished and pause windows' (a game may add its own).</summary>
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
        card.AnchorMin = new(0.5f, 0); card.AnchorMax = new(0.5f, 0); card.Pivot = new(0.5f, 0);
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
        fromBottom = false;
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
        fromBottom = TopIsTaken();
        float t = age < SlideSeconds ? age / SlideSeconds : age > SlideSeconds + HoldSeconds ? (2 * SlideSeconds + HoldSeconds - age) / SlideSeconds : 1;
        Place(1 - (1 - t) * (1 - t) * (1 - t));
    }

    /// <summary>Slides the card: 0 just off the edge, 1 fully in.</summary>
    private void Place(float shown)
    {
        var canvas = Engine.Screen.CanvasSize;
        float inY = fromBottom ? canvas.Y - Height - Gap : Gap;
        float outY = fromBottom ? canvas.Y + Gap : -Height - Gap;
        card.AnchoredPosition = new(0, outY + (inY - outY) * shown);
    }

    private bool TopIsTaken()
    {
        var canvas = Engine.Screen.CanvasSize;
        var top = new RectF((canvas.X - Width) / 2, Gap, Width, Height);
        return Blocked().Any(r => r.Intersect(top) is { Width: > 0, Height: > 0 });
    }

    /// <summary>The buttons of the shown finished and pause windows, and whatever the game added.</summary>
    private IEnumerable<RectF> Blocked()
    {
        foreach (var path in new[] { GamePaths.FinishedWindow, GamePaths.PauseWindow, "GameFinishedPopup" })
            if (Engine.Find(path) is { } w)
                foreach (var o in w.SelfAndDescendants())
                    if (o.ActiveInHierarchy && o.GetComponent<Button>() != null) yield return o.WorldRect;
        foreach (var more in Avoid)
            foreach (var r in more()) yield return r;
    }
}
