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
    public static readonly Color TextMuted = Color.Hex("#7A7599");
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

    public const float Margin = 48;
    public const float Step = 24;
    public const float HeaderHeight = 200;
    public const float ButtonHeight = 144;
    /// <summary>Content never grows wider than the reference width, so wide windows keep a readable column.</summary>
    public const float ColumnWidth = 1080;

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

    /// <summary>Timer bar colour for the fraction of time left.</summary>
    public static Color TimerColor(float fractionLeft) =>
        fractionLeft < 0.15f ? TimerCritical : fractionLeft < 0.30f ? TimerLow : TimerOk;
}
