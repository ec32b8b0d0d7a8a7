using Playbox.Cloud;
using Playbox.Daily;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox;

/// <summary>
/// The composition root: puts the app together on an engine from one list of modules (the subsystems and the
/// game rows). The engine holds the list, so two engines in one process never see each other's parts.
/// </summary>
public static class PlayboxGame
{
    /// <summary>The app as it ships: cloud, sound, then the game table.</summary>
    public static IReadOnlyList<IAppModule> Modules => ModulesWith(GameRows.All);

    /// <summary>The app's subsystems with the given game rows: <see cref="GameRows.Shipped"/> pins the six games whatever the run.</summary>
    public static IReadOnlyList<IAppModule> ModulesWith(IEnumerable<GameInfo> rows) =>
        new IAppModule[] { new CloudModule(), new SoundModule(), new ProgressModule(), new Statistics.StatisticsModule(), new DailyModule() }.Concat(rows).ToArray();

    /// <summary>The score fields of the player's cloud document: the general score, then each row's best-score key.</summary>
    public static IReadOnlyList<string> ScoreFields(IEnumerable<IAppModule> modules) =>
        new[] { Wire.UserScoreFields.Total }.Concat(new GameTable(modules.OfType<GameInfo>()).All.Select(g => g.HighScoreKey)).ToArray();

    public static void Compose(Engine engine, AppSettings settings) => Compose(engine, settings, Modules);

    public static void Compose(Engine engine, AppSettings settings, IEnumerable<IAppModule> modules)
    {
        var list = modules.ToArray();
        engine.SetStatic(new AppModules(list));
        engine.SetStatic(new GameTable(list.OfType<GameInfo>()));
        engine.Cloud.Configure(settings.ServiceUrl);
        SceneCatalog.Register(engine, settings);
    }
}
