namespace Playbox.Progress;

/// <summary>
/// Keyboard scrolling for a scroll view while its window is shown: arrows a step, page keys a viewful, Home and End
/// to either end.
/// </summary>
public sealed class ScrollKeys : Component
{
    /// <summary>Canvas units one arrow press scrolls (a row and its gap).</summary>
    public float Step = 120;

    private ScrollView? view;

    protected override void Awake() => view = SceneObject.GetComponent<ScrollView>();

    protected override void Update()
    {
        if (view == null || Engine.Ui.Selected is TextInput { IsFocused: true }) return;
        float page = MathF.Max(Step, SceneObject.LayoutRect.Height - Step);
        float y = view.ScrollY;
        if (Input.GetKeyDown(Key.Down)) y += Step;
        if (Input.GetKeyDown(Key.Up)) y -= Step;
        if (Input.GetKeyDown(Key.PageDown)) y += page;
        if (Input.GetKeyDown(Key.PageUp)) y -= page;
        if (Input.GetKeyDown(Key.Home)) y = 0;
        if (Input.GetKeyDown(Key.End)) y = view.MaxScroll;
        view.ScrollY = Math.Clamp(y, 0, view.MaxScroll);
    }
}
