/*
 * Animates scene objects in two ways that share the same easing curves. A state machine reacts to
 * boolean parameters: SetBool stores a value and tests the transitions at once, a match starts the
 * target state's clip, and Update then advances the state time, writes the sampled track values to
 * their targets and fires the events that came due. Tweener instead runs independent timed
 * callbacks that need no clip or state. Keys and events must be listed in ascending time, because
 * sampling and event firing walk them from the front without sorting.
 */
namespace Playbox.Platform.Animation;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack }

public static class Easing
{
    /// <summary>
    /// Nothing is clamped here, so callers pass t in 0 to 1. The curves map 0 to 0 and 1 to 1, but
    /// OutBack passes its goal in between: t = 0.5 gives 1 - 0.338 + 0.425, about 1.088.
    /// </summary>
    public static float Apply(Ease e, float t) => e switch
    {
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

public enum TweenProperty { ScaleX, ScaleY, Scale, PositionX, PositionY, Alpha, ColorLerp }

/// <summary>One animated property: values at key times (seconds from the clip's start).</summary>
public sealed class Track
{
    public required TweenProperty Property { get; init; }
    public required (float time, float value)[] Keys { get; init; }
    public Ease Ease { get; init; } = Ease.InOutQuad;
    /// <summary>Name of a child whose object the track moves; the animator's own object when null.</summary>
    public string? TargetPath { get; init; }
    public Color From { get; init; }
    public Color To { get; init; }

    public float Length => Keys.Length == 0 ? 0 : Keys[^1].time;

    /// <summary>
    /// Holds the first value before the first key and the last value after the last key, so a short
    /// track rests while longer ones in its clip go on. A track without keys yields 0, which the
    /// animator still writes to the target.
    /// </summary>
    public float Sample(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        // Stops at the first key at or after t. Two keys with the same time make a jump: with (1,
        // 0) followed by (1, 5), t = 1 gives 0 and any later time starts from 5.
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                // With keys (0, 1) and (0.5, 0) under InOutQuad, t = 0.125 gives u = 0.25, eased
                // to 0.125, so the result is 0.875.
                return v0 + (v1 - v0) * Easing.Apply(Ease, u);
            }
        }
        return Keys[^1].value;
    }
}

/// <summary>A named clip of tracks plus events at times (a picture swap at the middle of a flip, say).</summary>
public sealed class AnimationClip
{
    public required string Name { get; init; }
    public List<Track> Tracks { get; init; } = new();
    public List<(float time, Action<SceneObject> action)> Events { get; init; } = new();
    public bool Loop { get; init; }
    /// <summary>
    /// An event later than the last key lengthens the clip, so it still fires. The Count checks are
    /// needed because Max throws on an empty list.
    /// </summary>
    public float Length => Math.Max(Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Length), Events.Count == 0 ? 0 : Events.Max(e => e.time));
}

/// <summary>A move from one state (or any state when <see cref="From"/> is null) when boolean parameters hold.</summary>
public sealed class Transition
{
    public string? From { get; init; }
    public required string To { get; init; }
    /// <summary>
    /// Every pair must match. An empty array matches at once, and a parameter that was never set
    /// counts as false.
    /// </summary>
    public required (string parameter, bool value)[] When { get; init; }
}

public sealed class AnimatorController
{
    public required string DefaultState { get; init; }
    /// <summary>
    /// A null clip is a valid state that animates nothing; entering it leaves the properties as the
    /// previous clip left them.
    /// </summary>
    public Dictionary<string, AnimationClip?> States { get; init; } = new();
    public List<Transition> Transitions { get; init; } = new();
}

/// <summary>Boolean parameters drive named states; each state plays its clip on game time.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private float stateTime;
    /// <summary>
    /// Index of the first event not yet fired in the current pass through the clip.
    /// </summary>
    private int nextEvent;

    public AnimatorController? Controller { get; set; }
    public string CurrentState { get; private set; } = "";
    public float StateTime => stateTime;
    /// <summary>Plays on unscaled time (for menus that animate while a game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public AnimationClip? CurrentClip =>
        Controller != null && Controller.States.TryGetValue(CurrentState, out var c) ? c : null;

    /// <summary>Length in seconds of the named state's clip (0 when unknown).</summary>
    public float ClipLength(string state) =>
        Controller != null && Controller.States.TryGetValue(state, out var c) && c != null ? c.Length : 0;

    public bool IsPlaying => CurrentClip is { } c && (c.Loop || stateTime < c.Length);

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        parameters[name] = value;
        Evaluate();
    }

    /// <summary>
    /// Restarts the clip even when the state is already current. Applying at once shows the first
    /// pose, and fires events at time 0, without waiting for the next Update.
    /// </summary>
    public void Play(string state)
    {
        CurrentState = state;
        stateTime = 0;
        nextEvent = 0;
        Apply();
    }

    protected internal override void Awake()
    {
        // A state entered before Awake, by Play or SetBool, is kept instead of being replaced by
        // the default.
        if (Controller != null && CurrentState.Length == 0) Play(Controller.DefaultState);
    }

    private void Evaluate()
    {
        if (Controller == null) return;
        // The first match in list order wins and ends the search, so list order is the priority
        // among transitions.
        foreach (var t in Controller.Transitions)
        {
            if (t.From != null && t.From != CurrentState) continue;
            // Without this skip, setting any parameter while an any-state transition holds would
            // restart the clip it already led to.
            if (t.To == CurrentState) continue;
            bool ok = true;
            foreach (var (p, v) in t.When) if (GetBool(p) != v) { ok = false; break; }
            if (ok) { Play(t.To); return; }
        }
    }

    protected internal override void Update()
    {
        var clip = CurrentClip;
        if (clip == null) return;
        float dt = UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0) return;
        // The time before this step decides whether a one-shot clip was already finished. The step
        // that crosses the end still reaches Apply, which clamps to the clip's length, so the last
        // values are written and the last events fire.
        float before = stateTime;
        stateTime += dt;
        // Keeps the remainder when wrapping: with length 1, a step to 1.05 continues at 0.05.
        // Rewinding the event index lets the events fire again in the new pass.
        if (clip.Loop && clip.Length > 0 && stateTime > clip.Length) { stateTime %= clip.Length; nextEvent = 0; }
        else if (!clip.Loop && before >= clip.Length) return;
        Apply();
    }

    private void Apply()
    {
        var clip = CurrentClip;
        if (clip == null) return;
        float t = clip.Loop ? stateTime : MathF.Min(stateTime, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var target = track.TargetPath == null ? SceneObject : SceneObject.Find(track.TargetPath);
            if (target == null) continue;
            float v = track.Sample(t);
            switch (track.Property)
            {
                case TweenProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case TweenProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case TweenProperty.Scale: target.LocalScale = new Vector2(v, v); break;
                case TweenProperty.PositionX: target.AnchoredPosition = target.AnchoredPosition with { X = v }; break;
                case TweenProperty.PositionY: target.AnchoredPosition = target.AnchoredPosition with { Y = v }; break;
                case TweenProperty.Alpha:
                    // The group is added on demand, so an alpha track works on a target that has
                    // none; a colour track without an Image is skipped instead.
                    var g = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
                    g.Alpha = v; break;
                case TweenProperty.ColorLerp:
                    var img = target.GetComponent<Image>();
                    if (img != null) img.Color = Color.Lerp(track.From, track.To, v);
                    break;
            }
        }
        while (nextEvent < clip.Events.Count && clip.Events[nextEvent].time <= t)
        {
            clip.Events[nextEvent].action(SceneObject);
            nextEvent++;
        }
    }
}

/// <summary>A one-off tween of a value over time, for window fades, shakes and the like.</summary>
public sealed class Tweener : Component
{
    private readonly List<(float duration, float elapsed, Ease ease, Action<float> apply, Action? done, bool unscaled)> tweens = new();

    public void Run(float duration, Action<float> apply, Ease ease = Ease.OutQuad, Action? done = null, bool unscaled = true)
    {
        tweens.Add((duration, 0, ease, apply, done, unscaled));
        // Sets the starting value immediately rather than on the next Update. Even a zero duration
        // finishes only in Update, where u becomes 1.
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
            // The tuple is a value copy, so the advanced time must be stored back or the tween
            // would never progress.
            tweens[i] = tw;
            if (u >= 1)
            {
                // Removed before the callback runs, so Busy no longer counts this tween and the
                // callback can start another. The step back of i keeps the following tween from
                // being skipped.
                tweens.RemoveAt(i--);
                tw.done?.Invoke();
            }
        }
    }
}
