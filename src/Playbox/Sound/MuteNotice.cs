using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>
/// Says so when the M key turns all sound off or on again: a short notice low on whatever scene shows, gone after a
/// moment. It sits where it covers no control (the menu's Play button is just there), and it takes no clicks. The mute
/// icons show the state while it lasts.
/// </summary>
public sealed class MuteNotice : Component
{
    public const string OffText = "All sound off (M)";
    public const string OnText = "Sound on";
    public const string ObjectName = "MuteNotice";
    /// <summary>Its size, and how far its lower edge sits above the canvas's bottom when that spot is free.</summary>
    public const float Width = 640, Height = 120, Lift = 260;
    /// <summary>Seconds the notice stays in full, then the fade.</summary>
    public const float ShowSeconds = 1.8f, FadeSeconds = 0.3f;

    private SceneObject? notice;
    private float left;

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(SceneObject);
        Engine.Audio.MasterMuteChanged += Changed;
    }

    protected override void OnDestroy() => Engine.Audio.MasterMuteChanged -= Changed;

    private void Changed()
    {
        var canvas = Engine.Find("Canvas");
        if (canvas == null) return;
        if (notice == null || notice.IsDestroyed || notice.Parent != canvas) notice = Build(Engine, canvas);
        notice.Find("Text")!.GetComponent<Label>()!.Text = Engine.Audio.MasterMuted ? OffText : OnText;
        notice.AnchoredPosition = new(0, -FreeLift(canvas));
        notice.SetActive(true);
        notice.SetAsLastSibling();
        left = ShowSeconds + FadeSeconds;
        Fade();
    }

    protected override void Update()
    {
        if (notice == null || notice.IsDestroyed || !notice.ActiveSelf) return;
        // Real time: a paused game's notice still goes.
        left -= Time.unscaledDeltaTime;
        if (left <= 0) notice.SetActive(false);
        else Fade();
    }

    private void Fade()
    {
        if (notice?.GetComponent<CanvasGroup>() is { } group) group.Alpha = Math.Clamp(left / FadeSeconds, 0, 1);
    }

    /// <summary>
    /// The lift nearest to <see cref="Lift"/> at which the notice meets none of the canvas's shown controls, and no text
    /// either where there is room; where every height meets a control, the usual lift (the notice lets clicks through).
    /// </summary>
    private float FreeLift(SceneObject canvas)
    {
        var size = Engine.Screen.CanvasSize;
        bool Own(SceneObject o) { for (var x = o; x != null; x = x.Parent) if (x == notice) return true; return false; }
        var shown = canvas.SelfAndDescendants(includeInactive: false).Where(o => o.ActiveInHierarchy && !Own(o)).ToList();
        var controls = shown.Where(o => o.GetComponent<Selectable>() is { Enabled: true }).Select(o => o.WorldRect).ToList();
        var texts = shown.Where(o => o.GetComponent<Label>() is { Enabled: true, Text.Length: > 0 }).Select(o => o.WorldRect).ToList();
        bool Free(float lift, List<RectF> taken)
        {
            var r = new RectF((size.X - Width) / 2, size.Y - lift - Height, Width, Height);
            return !taken.Any(c => c.Intersect(r) is { Width: > 0, Height: > 0 });
        }
        float top = size.Y - Height - Theme.Step;
        foreach (var taken in new[] { controls.Concat(texts).ToList(), controls })
            for (float d = 0; d <= size.Y; d += Theme.Step / 2)
                foreach (var lift in new[] { Lift + d, Lift - d })
                    if (lift >= Theme.Step && lift <= top && Free(lift, taken)) return lift;
        return Lift;
    }

    /// <summary>A dark pill low in the middle of the screen, over everything, taking no clicks.</summary>
    private static SceneObject Build(Engine e, SceneObject canvas)
    {
        var o = Ui.Obj(e, ObjectName, canvas);
        o.Place(new(0.5f, 1), new(0.5f, 1), new(0, -Lift), new(Width, Height));
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var back = Ui.Panel(o, Theme.Text.WithAlpha(0.92f), 60);
        back.RaycastTarget = false;
        var text = Ui.Text(e, "Text", o, "", Theme.Caption + 4, Color.White);
        text.SceneObject.Stretch(32, 0, 32, 0);
        text.Wrap = false;
        return o;
    }
}
