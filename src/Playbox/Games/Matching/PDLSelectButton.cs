namespace Playbox.Games.Matching;

/// <summary>Focus aid for a window: focuses its first button when it opens and can give the focus back.</summary>
public sealed class PDLSelectButton : Component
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
