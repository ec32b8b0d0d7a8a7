/*
 * Swings the object's anchored height by a sine of unscaled time around a rest position, so the
 * motion carries on while game time is paused.
 */
namespace Playbox.Scenes;

/// <summary>A gentle up-and-down motion for title art.</summary>
public sealed class Bob : Component
{
    public float Phase { get; set; }
    public float Amplitude { get; set; } = 10;
    private Vector2 home;
    private bool homeSet;
    private float t;

    protected override void Update()
    {
        // Read at the first update rather than on creation, so placement done before then counts;
        // later moves are overwritten each frame.
        if (!homeSet) { home = SceneObject.AnchoredPosition; homeSet = true; }
        t += Time.unscaledDeltaTime;
        SceneObject.AnchoredPosition = home + new Vector2(0, MathF.Sin(t * 2.2f + Phase) * Amplitude);
    }
}
