/*
 * Shows the stored avatar when the home scene starts and sends its buttons on to popups or other
 * scenes. Start and ProfilePopup both go through SetAvatar, which changes only the picture and
 * writes nothing to Prefs.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>The trivia home: the player's avatar, the settings, and the ways on.</summary>
public sealed class HomeScreen : BaseScreen
{
    public List<Sprite> AvatarSprites = new();
    public Image? AvatarImage;

    protected override void Start() => SetAvatar(Prefs.GetInt("player_avatar"));

    public void SetAvatar(int avatar)
    {
        // An empty sprite list has no picture to pick from, so the image stays as it is.
        if (AvatarImage == null || AvatarSprites.Count == 0) return;
        AvatarImage.Sprite = AvatarSprites[TriviaRules.AvatarIndex(avatar, AvatarSprites.Count)];
    }

    public void OnAvatarButtonPressed() => OpenPopup<ProfilePopup>("Popups/ProfilePopup");

    public void OnSettingsButtonPressed() => OpenPopup<SettingsPopup>("Popups/SettingsPopup", _ => { });

    public void OnPlayButtonPressed() => SceneTransition.Travel(Engine, "ModeSelection");

    public void OnMainMenuButtonPressed() => SceneTransition.Travel(Engine, "MainScene");
}
