namespace Playbox.Scenes;

/// <summary>
/// Fades and scales a window in when it opens, so windows do not pop. A window that comes with its scene (the intro or
/// the menu at launch, a game's first window) only takes a short fade: the scene itself has just cut in, and the
/// player waits on the screen settling. The first screen after the boot shows at once: the player has waited on it since launch.
/// </summary>
public sealed class WindowFade : Component
{
    public const float Seconds = 0.2f, WithSceneSeconds = 0.06f;
    private float t = 1, length = Seconds, shownFit = 1;

    /// <summary>The window's resting scale: under 1 when it must shrink to fit a short window (<see cref="WindowFit"/>).</summary>
    public float Fit { get; set; } = 1;
    private CanvasGroup? group;

    protected override void OnEnable()
    {
        group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        t = 0;
        bool withScene = Engine.Scenes.LoadedAtFrame == Time.frameCount;
        length = withScene ? WithSceneSeconds : Seconds;
        // The boot is the first load, the screen it leads to the second.
        if (withScene && Engine.Scenes.LoadCount <= 2) t = 1;
        Apply();
    }

    protected override void Update()
    {
        if (t >= 1 && shownFit == Fit) return;
        t = MathF.Min(1, t + Time.unscaledDeltaTime / length);
        Apply();
    }

    private void Apply()
    {
        float k = Easing.Apply(Ease.OutQuad, t);
        if (group != null) group.Alpha = k;
        shownFit = Fit;
        var s = (0.9f + 0.1f * k) * Fit;
        SceneObject.LocalScale = new Vector2(s, s);
    }
}
