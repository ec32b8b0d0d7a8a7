using Playbox.Platform;

namespace Velmora;

/// <summary>The base of every trivia popup: opened by a <see cref="BaseScreen"/>, closed with its "Close" animation.</summary>
public class Popup : Component
{
    /// <summary>A popup with a "Close" animation stays this long before it goes.</summary>
    public const float RemovalDelay = 0.5f;

    public BaseScreen? ParentScreen;
    public UiEvent OnOpen { get; } = new();
    public UiEvent OnClose { get; } = new();
    public Animator? animator;
    private bool closing;

    /// <summary>True from <see cref="Close"/> on, while the popup plays out.</summary>
    public bool IsClosing => closing;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start() => OnOpen.Invoke();

    public void Close()
    {
        // A second close (a double click, Escape during the animation) would take the popup beneath off the books.
        if (closing) return;
        closing = true;
        OnClose.Invoke();
        ParentScreen?.ClosePopup();
        if (animator != null)
        {
            animator.Play("Close");
            Invoke(() => Engine.Destroy(SceneObject), RemovalDelay);
        }
        else Engine.Destroy(SceneObject);
    }
}
