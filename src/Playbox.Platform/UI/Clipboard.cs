namespace Playbox.Platform.UI;

/// <summary>
/// The system clipboard, through the window's back end; a run without a window keeps a clipboard of its own, so
/// scripts and tests can read what was copied.
/// </summary>
public sealed class Clipboard
{
    private readonly Engine engine;
    private string own = "";

    private Clipboard(Engine engine) => this.engine = engine;

    public static Clipboard Of(Engine engine)
    {
        var c = engine.GetStatic<Clipboard>();
        if (c == null) engine.SetStatic(c = new Clipboard(engine));
        return c;
    }

    public string Text
    {
        get => engine.Window?.GetClipboardText() ?? own;
        set
        {
            own = value ?? "";
            engine.Window?.SetClipboardText(own);
        }
    }
}
