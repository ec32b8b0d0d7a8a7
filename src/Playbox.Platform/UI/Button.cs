/*
 * Turns a pointer click or a submit into the same press, which is ignored unless the button is
 * interactable. The count rises first, then Engine.Ui.Clicked runs, then OnClick.
 */
namespace Playbox.Platform.UI;

public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public int ClickCount { get; private set; }

    public void OnPointerClick(PointerEvent e) => Press();
    public override void OnSubmit() => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        ClickCount++;
        Engine.Ui.Clicked?.Invoke(this);
        OnClick.Invoke();
    }
}
