using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>First-run sound switches for every trivia scene: on unless the player has set them.</summary>
public sealed class Initialization : Component
{
    protected override void Awake() => SoundDefaults.Apply(Prefs);
}
