namespace Playbox.Sound;

/// <summary>
/// The first-run sound switches: music and the quiz's sounds on until the player turns them off. Given when the app
/// starts, before the music player reads them, so every switch shows from the first look what is heard; the quiz's
/// start-up gives the same values (a store reset by hand between them).
/// </summary>
public static class SoundDefaults
{
    public static void Apply(Preferences prefs)
    {
        if (!prefs.HasKey("sound_enabled")) prefs.SetInt("sound_enabled", 1);
        if (!prefs.HasKey("music_enabled")) prefs.SetInt("music_enabled", 1);
    }
}
