using Playbox.Cloud;
using Playbox.Scenes;

namespace Playbox.Statistics;

/// <summary>The statistics: this device's entry in the player's document, and the main scene's Statistics window.</summary>
public sealed class StatisticsModule : IAppModule
{
    void IAppModule.CreateAppObjects(Engine e, AppSettings settings) => PlayerDocumentParts.Of(e).Add(StatisticsStore.Of(e));

    void IAppModule.ExtendMainScene(Engine e, MainSceneObjects main) => StatisticsWindow.Build(e, main);
}
