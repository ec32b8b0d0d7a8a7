using Playbox.Platform;

namespace Velmora;

/// <summary>Loads a packaged configuration by name.</summary>
public static class GameConfigurationLoader
{
    /// <summary>The packaged configuration of that name; none when missing or of another type.</summary>
    public static GameConfiguration? LoadGameConfiguration(Resources resources, string configName) =>
        resources.Load<GameConfiguration>(configName);
}
