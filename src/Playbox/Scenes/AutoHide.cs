namespace Playbox.Scenes;

/// <summary>Hides its object a while after it was shown (game time, so a paused game keeps it up).</summary>
public sealed class AutoHide : Component
{
    public float Seconds { get; set; } = 1.5f;
    private float shownFor;

    protected override void OnEnable() => shownFor = 0;

    protected override void Update()
    {
        shownFor += Time.deltaTime;
        if (shownFor >= Seconds) SceneObject.SetActive(false);
    }
}
