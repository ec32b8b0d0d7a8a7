using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>
/// Says so when the M key turns all sound off or on again: a short notice at the bottom of whatever scene shows,
/// gone after a moment. The mute icons show the state while it lasts.
/// </summary>
public sealed class MuteNotice : Component
{
    public const string OffText = "All sound off (M)";
    public const string OnText = "Sound on";
    public const string ObjectName = "MuteNotice";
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

    /// <summary>A dark pill low in the middle of the screen, over everything, taking no clicks.</summary>
    private static SceneObject Build(Engine e, SceneObject canvas)
    {
        var o = Ui.Obj(e, ObjectName, canvas);
        o.Place(new(0.5f, 1), new(0.5f, 1), new(0, -260), new(640, 120));
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var back = Ui.Panel(o, Theme.Text.WithAlpha(0.92f), 60);
        back.RaycastTarget = false;
        var text = Ui.Text(e, "Text", o, "", Theme.Caption + 4, Color.White);
        text.SceneObject.Stretch(32, 0, 32, 0);
        text.Wrap = false;
        return o;
    }
}
