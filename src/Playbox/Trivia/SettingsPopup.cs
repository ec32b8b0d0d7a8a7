/*
 * Holds the two switches as pending values: Start copies the stored settings into currentMusic and
 * currentSound, the slider handlers overwrite those fields, and OnCloseButtonPressed hands them to
 * the SoundManager before closing. Moving a slider therefore applies nothing by itself. Help and
 * about open an alert on the parent screen.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>Music and sound switches as two sliders of whole steps that flip at a press, applied on close; help and about.</summary>
public sealed class SettingsPopup : Popup
{
    public const string HelpText = "If you need any help, please contact us.";
    public const string AboutText = "Trivia Quiz: five questions a game, in seven categories. Answer quickly on Hard for the best scores.";

    public Slider? musicSlider;
    public Slider? soundSlider;
    public int currentMusic;
    public int currentSound;

    protected override void Start()
    {
        base.Start();
        // Needed even if no slider is touched: closing passes both fields on, so one left at 0
        // would switch that sound off.
        currentMusic = Prefs.GetInt("music_enabled");
        currentSound = Prefs.GetInt("sound_enabled");
        Show(musicSlider, currentMusic);
        Show(soundSlider, currentSound);
    }

    /// <summary>The stored state, without counting it as a change, and its word beside the switch.</summary>
    private static void Show(Slider? slider, int value)
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(value);
        if (slider.SceneObject.Parent?.Find("State")?.GetComponent<Label>() is { } state) state.Text = value >= 1 ? "On" : "Off";
    }

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider != null) currentMusic = TriviaRules.SwitchValue(musicSlider.Value);
    }

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider != null) currentSound = TriviaRules.SwitchValue(soundSlider.Value);
    }

    public void OnCloseButtonPressed()
    {
        // Without a SoundManager instance the pending values are dropped and the popup still
        // closes.
        if (SoundManager.Instance is { } sound)
        {
            sound.SetMusicEnabled(currentMusic == 1);
            sound.SetSoundEnabled(currentSound == 1);
        }
        Close();
    }

    public void OnHelpButtonPressed() => Alert(HelpText);

    public void OnInfoButtonPressed() => Alert(AboutText);

    /// <summary>
    /// With no parent screen, nothing opens.
    /// </summary>
    private void Alert(string text) => ParentScreen?.OpenPopup<AlertPopup>("Popups/AlertPopup", p => p.SetText(text));
}
