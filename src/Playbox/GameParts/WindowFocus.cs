namespace Playbox.GameParts;

/// <summary>
/// Focus aid for a game's window: focuses its main button when the window opens, can keep a focus there (so keys
/// always have a button to act on), and gives the focus back to what had it before.
/// </summary>
public abstract class WindowFocus : Component
{
    public Selectable? selectedButton;
    public Selectable? previousButton;
    public bool forceSelect;

    protected override void OnEnable()
    {
        previousButton = Engine.Ui.Selected;
        if (selectedButton != null) Engine.Ui.SetSelected(selectedButton);
    }

    protected override void Update()
    {
        if (forceSelect && Engine.Ui.Selected == null && selectedButton != null) Engine.Ui.SetSelected(selectedButton);
    }

    public void RevertSelection() => Engine.Ui.SetSelected(previousButton);
}
