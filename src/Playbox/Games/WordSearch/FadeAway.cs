namespace Playbox.Games.WordSearch;

/// <summary>A wrong line's flash: the capsule narrows to nothing and goes, staying opaque so its round ends never show through.</summary>
public sealed class FadeAway : Component
{
    public float Seconds = 0.35f;
    private float age;
    private LineCapsule? capsule;
    private float fill = -1;

    protected override void Update()
    {
        capsule ??= GetComponent<LineCapsule>();
        if (capsule == null) { Engine.Destroy(SceneObject); return; }
        if (fill < 0) fill = capsule.Fill;
        age += Time.unscaledDeltaTime;
        capsule.Fill = fill * Math.Clamp(1 - Easing.Apply(Ease.InQuad, age / Seconds), 0, 1);
        if (age >= Seconds) Engine.Destroy(SceneObject);
    }
}
