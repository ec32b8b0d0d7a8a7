/*
 * Plays one clip at a time on a scene object, with boolean parameters choosing which. SetBool runs
 * Evaluate, which may call Play; Play resets the shared clock and event index and applies the
 * first pose at once. Update then advances the clock, and Apply writes the sampled track values to
 * their targets and runs the events that are due. Transitions are checked only from SetBool, so a
 * clip that reaches its end changes no state by itself.
 */
namespace Playbox.Platform.Animation;

/// <summary>Boolean parameters drive named states; each state plays its clip on game time.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private float stateTime;
    /// <summary>
    /// Index of the first event not yet run; Apply stops at the first later one, so a clip's events
    /// must be in ascending time.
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

    public void Play(string state)
    {
        CurrentState = state;
        stateTime = 0;
        nextEvent = 0;
        Apply();
    }

    protected internal override void Awake()
    {
        // A state already chosen by an earlier Play or SetBool is kept.
        if (Controller != null && CurrentState.Length == 0) Play(Controller.DefaultState);
    }

    private void Evaluate()
    {
        if (Controller == null) return;
        foreach (var t in Controller.Transitions)
        {
            // A null From matches any state; the first match in list order wins.
            if (t.From != null && t.From != CurrentState) continue;
            // Without this, a transition from any state would restart its own clip on each
            // SetBool.
            if (t.To == CurrentState) continue;
            bool ok = true;
            // Parameters never set count as false, and an empty When always passes.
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
        float before = stateTime;
        stateTime += dt;
        // At length 1, a time of 1.25 wraps to 0.25, and the events can run again.
        if (clip.Loop && clip.Length > 0 && stateTime > clip.Length) { stateTime %= clip.Length; nextEvent = 0; }
        else if (!clip.Loop && before >= clip.Length) return;
        Apply();
    }

    private void Apply()
    {
        var clip = CurrentClip;
        if (clip == null) return;
        // At length 1, a step from 0.9 to 1.1 samples 1, so a one-shot clip ends exactly on its
        // last pose; the next Update returns early.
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
