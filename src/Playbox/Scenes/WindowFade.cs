/*
 * Restarts a short animation whenever its object is enabled: t runs from 0 to 1, and Apply turns
 * it into the group's alpha and a scale from 0.9 to 1.
 */
namespace Playbox.Scenes;

/// <summary>Fades and scales a window in when it opens, so windows do not pop.</summary>
public sealed class WindowFade : Component
{
    private float t = 1;
    private CanvasGroup? group;

    protected override void OnEnable()
    {
        group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        t = 0;
        Apply();
    }

    protected override void Update()
    {
        if (t >= 1) return;
        // Unscaled time keeps the fade moving even at a time scale of 0; dividing by 0.2 makes it
        // last 0.2 seconds.
        t = MathF.Min(1, t + Time.unscaledDeltaTime / 0.2f);
        Apply();
    }

    private void Apply()
    {
        float k = Easing.Apply(Ease.OutQuad, t);
        if (group != null) group.Alpha = k;
        var s = 0.9f + 0.1f * k;
        SceneObject.LocalScale = new Vector2(s, s);
    }
}
