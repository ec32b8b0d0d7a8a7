/*
 * Advances a list of running tweens each Update and hands every eased value to a callback, until
 * its duration is used up.
 */
namespace Playbox.Platform.Animation;

/// <summary>A one-off tween of a value over time, for window fades, shakes and the like.</summary>
public sealed class Tweener : Component
{
    private readonly List<(float duration, float elapsed, Ease ease, Action<float> apply, Action? done, bool unscaled)> tweens = new();

    public void Run(float duration, Action<float> apply, Ease ease = Ease.OutQuad, Action? done = null, bool unscaled = true)
    {
        tweens.Add((duration, 0, ease, apply, done, unscaled));
        // Applied at once, so the target takes its start value before the next Update.
        apply(0);
    }

    public bool Busy => tweens.Count > 0;

    protected internal override void Update()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var tw = tweens[i];
            tw.elapsed += tw.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            float u = tw.duration <= 0 ? 1 : Math.Clamp(tw.elapsed / tw.duration, 0, 1);
            tw.apply(Easing.Apply(tw.ease, u));
            // The tuple was copied out, so the new elapsed time must be written back.
            tweens[i] = tw;
            if (u >= 1)
            {
                // Removed before done runs, and i steps back so the next tween is not skipped.
                tweens.RemoveAt(i--);
                tw.done?.Invoke();
            }
        }
    }
}
