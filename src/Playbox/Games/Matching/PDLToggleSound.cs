using Playbox.GameParts;

namespace Pendrel.Types;

/// <summary>The matching game's own sound switch (see <see cref="GameSoundSwitch"/>), in the pause window's "Game sounds" row.</summary>
public sealed class PDLToggleSound : GameSoundSwitch
{
}
