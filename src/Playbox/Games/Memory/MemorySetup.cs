using Playbox.Scenes;

namespace Playbox.Games.Memory;

/// <summary>Registers the memory game's scene builder.</summary>
public static class MemorySetup
{
    public static void Register() => SceneCatalog.GameBuilders["MemoryGame"] = MemoryScene.Build;
}
