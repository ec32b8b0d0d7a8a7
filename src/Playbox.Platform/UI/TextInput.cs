/*
 * Edits a string at its end while focused and shows it in a label with a blinking cursor. Focus
 * starts editing, UiSystem then passes the keys to HandleKeys each frame, and EndEdit closes the
 * session and reports the text. Each edit goes through Text, which applies the limit and raises
 * the change event.
 */
namespace Playbox.Platform.UI;

/// <summary>A one-line text field: click to focus, type, Backspace, Ctrl+V pastes, Enter or Escape ends editing.</summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string text = "";
    public Label? TextLabel { get; set; }
    public Label? PlaceholderLabel { get; set; }
    public int CharacterLimit { get; set; } = 64;
    public bool IsFocused { get; private set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    private float blink;

    public string Text
    {
        get => text;
        set
        {
            // Null becomes an empty string and text over the limit is cut, so a long paste keeps
            // its beginning.
            var v = value ?? "";
            if (v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) { Refresh(); return; }
            text = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    private void Refresh()
    {
        // The cursor is part of the label's string only, never of the stored text.
        if (TextLabel != null) TextLabel.Text = text + (IsFocused && blink < 0.5f ? "|" : "");
        PlaceholderLabel?.SceneObject.SetActive(text.Length == 0 && !IsFocused);
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable()) Focus(); }
    public override void OnSubmit() => Focus();

    public void Focus()
    {
        // Selecting first lets the previously selected field end its edit before this one starts.
        Engine.Ui.SetSelected(this);
        IsFocused = true;
        blink = 0;
        Refresh();
    }

    public override void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        // This guard makes OnEndEdit fire once per session, though keys, deselection and Update
        // can all lead here.
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    internal void HandleKeys(Input input)
    {
        var typed = input.TypedText;
        if (typed.Length > 0) Text = text + Filter(typed);
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) Text = text[..^1];
        if (input.ControlHeld && input.GetKeyDown(Key.V)) Text = text + Filter(Clipboard.Of(Engine).Text);
        // Editing ends but the field stays selected, so a later submit can focus it again.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab)) EndEdit();
    }

    /// <summary>
    /// Drops control characters, so line breaks in pasted text do not enter the one-line field.
    /// </summary>
    private static string Filter(string s) => new(s.Where(ch => !char.IsControl(ch)).ToArray());

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused)
        {
            // The phase wraps every second and the cursor shows during the first half; unscaled
            // time keeps it blinking when game time is paused.
            blink = (blink + Time.unscaledDeltaTime) % 1f;
            Refresh();
            // UiSystem can clear the selection without calling OnDeselect, so the edit is also
            // ended here.
            if (!IsSelected) EndEdit();
        }
    }
}
