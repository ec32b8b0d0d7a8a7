namespace Playbox.Scenes;

/// <summary>The house style in one place: every scene builder reads its colours and sizes from here.</summary>
public static class Theme
{
    public static readonly Color BackgroundTop = Color.Hex("#3A3F9E");
    public static readonly Color BackgroundBottom = Color.Hex("#6C4AB6");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color Shadow = new(0, 0, 0, 0.25f);
    public static readonly Color Dim = new(0, 0, 0, 0.859375f);
    public static readonly Color Text = Color.Hex("#2E2A4F");
    // Dark enough for 4.5:1 on white and on the light row panels.
    public static readonly Color TextMuted = Color.Hex("#6E698F");
    public static readonly Color TextOnBackground = Color.Hex("#FFFFFF");
    public static readonly Color Primary = Color.Hex("#FFB22C");
    public static readonly Color PrimaryText = Color.Hex("#2E2A4F");
    public static readonly Color Secondary = Color.Hex("#FFFFFF");
    public static readonly Color SecondaryText = Color.Hex("#3A3F9E");
    public static readonly Color SecondaryOutline = Color.Hex("#3A3F9E", 0.3f);
    public static readonly Color Success = Color.Hex("#3CCB7F");
    public static readonly Color Error = Color.Hex("#FF5C7A");
    public static readonly Color TimerOk = Color.Hex("#3CCB7F");
    public static readonly Color TimerLow = Color.Hex("#FFB22C");
    public static readonly Color TimerCritical = Color.Hex("#FF5C7A");
    public static readonly Color Track = Color.Hex("#E6E3F2");
    /// <summary>A control that waits for a choice: calm, but its words stay readable.</summary>
    public static readonly Color DisabledFill = Color.Hex("#E6E3F2");
    public static readonly Color DisabledText = Color.Hex("#5B5680");
    /// <summary>The keyboard focus ring: a dark band inside a white one, so it shows on light and dark backgrounds alike.</summary>
    public static readonly Color FocusOuter = Color.Hex("#FFFFFF");
    public static readonly Color FocusInner = Color.Hex("#2E2A4F");
    public const float FocusWidth = 8;
    /// <summary>Tooltips under round buttons: dark bubble, white words.</summary>
    public static readonly Color TooltipFill = Color.Hex("#2E2A4F");
    public static readonly Color TooltipText = Color.Hex("#FFFFFF");
    /// <summary>The light panel of a settings row.</summary>
    public static readonly Color RowPanel = Track.Lighten(0.55f);

    public const float PanelRadius = 40;
    public const float ButtonRadius = 44;
    public const float ShadowBlur = 24;
    public static readonly Vector2 ShadowOffset = new(0, 10);

    public const float Display = 120;
    public const float WindowTitle = 84;
    public const float Heading = 64;
    public const float Body = 48;
    public const float Caption = 36;
    public const float Smallest = 32;
    /// <summary>No text is drawn smaller than this many pixels, whatever the window's size.</summary>
    public const float MinTextPixels = 14;

    public const float Margin = 48;
    public const float Step = 24;
    public const float HeaderHeight = 200;
    public const float ButtonHeight = 144;
    /// <summary>Content never grows wider than the reference width, so wide windows keep a readable column.</summary>
    public const float ColumnWidth = 1080;
    /// <summary>The widest a landscape layout grows (menu, game header and board), so very wide windows keep it together.</summary>
    public const float WideColumnWidth = 2400;

    public const float IconButtonSize = 128;
    /// <summary>A menu card's game title.</summary>
    public const float CardTitle = 46;
    /// <summary>The menu's plain text links (profile, settings, help).</summary>
    public const float LinkText = Caption + 4;
    /// <summary>Single buttons that stand alone on a card or a screen (continue, back, sign-in).</summary>
    public const float WideButtonWidth = 720;
    /// <summary>The menu's play control and the stand-in's back button: a little taller than a window's buttons.</summary>
    public const float LargeButtonHeight = 150;
    /// <summary>The intro's continue control.</summary>
    public const float HeroButtonHeight = 160;

    /// <summary>The sound rows' icon colours (music, sounds, effects).</summary>
    public static readonly Color MusicAccent = Color.Hex("#8E6CFF");
    public static readonly Color SoundAccent = Color.Hex("#3CB4FF");
    public static readonly Color EffectsAccent = Color.Hex("#FFB22C");

    /// <summary>Confetti paper: the house's bright colours.</summary>
    public static readonly Color[] ConfettiColors =
    {
        Color.Hex("#FF7A59"), Color.Hex("#3CB4FF"), Color.Hex("#8E6CFF"), Color.Hex("#2ECC9A"), Color.Hex("#FFB22C"), Color.Hex("#FF5C9E"),
    };

    /// <summary>WCAG contrast ratio of two opaque colours (1 to 21).</summary>
    public static float Contrast(Color a, Color b)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Lum(Color c) => 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        float la = Lum(a), lb = Lum(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Readable contrast for text of any size.</summary>
    public const float MinContrast = 4.5f;

    /// <summary>The house text colour that reads best on <paramref name="fill"/>: white on a deep colour, the dark text on a light one.</summary>
    public static Color TextOn(Color fill) => Contrast(Color.White, fill) >= Contrast(Text, fill) ? Color.White : Text;

    /// <summary>How much a control's picture darkens under the pointer.</summary>
    public const float HoverDarken = 0.06f;

    /// <summary>
    /// A game's accent as a background for the dark text: lightened just enough to read at 4.5:1, also with the hover
    /// tint over it.
    /// </summary>
    public static Color AccentFill(Color accent)
    {
        var c = accent;
        for (int i = 0; i < 20 && Contrast(Text, c.Darken(HoverDarken)) < MinContrast; i++) c = c.Lighten(0.05f);
        return c;
    }

    /// <summary>The best-score pill of a game card: the accent's light tint with its dark shade for the words.</summary>
    public static (Color fill, Color text) AccentPill(Color accent) => (accent.Lighten(0.82f), accent.Darken(0.45f));

    /// <summary>
    /// Every text colour on the background it is drawn on, by name, with the accents of the given games; a test holds
    /// each to <see cref="MinContrast"/>.
    /// </summary>
    public static IEnumerable<(string name, Color text, Color background)> TextPairs(IEnumerable<(string name, Color accent)> games)
    {
        yield return ("text on panel", Text, Panel);
        yield return ("muted text on panel", TextMuted, Panel);
        yield return ("muted text on a row panel", TextMuted, RowPanel);
        yield return ("text on a row panel", Text, RowPanel);
        yield return ("white text on the top of the background", TextOnBackground, BackgroundTop);
        yield return ("white text on the bottom of the background", TextOnBackground, BackgroundBottom);
        yield return ("primary button", PrimaryText, Primary);
        yield return ("secondary button", SecondaryText, Secondary);
        yield return ("waiting button", DisabledText, DisabledFill);
        yield return ("text on success", Text, Success);
        yield return ("tooltip", TooltipText, TooltipFill);
        yield return ("muted text on a text field", TextMuted, Panel);
        foreach (var (name, accent) in games)
        {
            yield return ($"dark text on the {name} accent", Text, AccentFill(accent));
            var (fill, text) = AccentPill(accent);
            yield return ($"best score on the {name} card", text, fill);
        }
    }

    /// <summary>Timer bar colour for the fraction of time left.</summary>
    public static Color TimerColor(float fractionLeft) =>
        fractionLeft < 0.15f ? TimerCritical : fractionLeft < 0.30f ? TimerLow : TimerOk;
}
