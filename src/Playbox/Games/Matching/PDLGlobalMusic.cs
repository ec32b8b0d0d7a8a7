namespace Playbox.Games.Matching;

/// <summary>
/// Keeps one music track across scenes: the copy a later visit brings (a second object tagged
/// <see cref="musicTag"/>) removes itself, the first lives on.
/// </summary>
public sealed class PDLGlobalMusic : Component
{
    public string musicTag = "Music";
    private bool duplicate;

    protected override void Awake()
    {
        if (Engine.FindGameObjectsWithTag(musicTag).Count < 2) return;
        duplicate = true;
        Engine.Destroy(SceneObject);
    }

    protected override void Start()
    {
        if (!duplicate) Engine.DontDestroyOnLoad(SceneObject);
    }
}
