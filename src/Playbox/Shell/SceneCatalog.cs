using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>Registers every scene (build index 0 the boot scene, 1 "MainScene") and the shipped resources.</summary>
public static class SceneCatalog
{
    /// <summary>The boot scene, "MainScene", then each game's scene and its extra scenes in table order.</summary>
    public static void Register(Engine e, AppSettings settings)
    {
        var games = GameTable.Of(e);
        // Pictures decoded ahead of use, per engine: a worker fills it, the first load takes from it.
        var decoded = new Dictionary<string, Texture?>();
        RegisterPictures(e, settings, decoded);
        e.Scenes.Register(new SceneDefinition { Name = "Boot", BuildIndex = 0, Build = ctx => BootScene.Build(ctx, settings) });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "MainScene",
            BuildIndex = 1,
            Build = MainScene.Build,
            // Decoding the menu pictures is the slow part of the menu; do it off the main thread. All of them: one left
            // out is decoded on the main thread as the menu is built (the daily challenge's sun, 3 to 12 ms).
            Preload = () =>
            {
                // Spread over the threads the preload runs on (the engine's background ones), not the shared pool.
                Parallel.ForEach(MenuPictures(games), new ParallelOptions { TaskScheduler = TaskScheduler.Current }, p => PreloadPicture(e, p, decoded));
                return Task.CompletedTask;
            },
        });
        int index = 2;
        foreach (var g in games.All)
        {
            var game = g;
            e.Scenes.Register(new SceneDefinition { Name = g.SceneName, BuildIndex = index++, Build = game.Build ?? (ctx => PlaceholderScene.Build(ctx, game.Title, game)) });
            foreach (var extra in g.ExtraScenes)
            {
                var scene = extra;
                e.Scenes.Register(new SceneDefinition { Name = scene.Name, BuildIndex = index++, Build = scene.Build ?? (ctx => PlaceholderScene.Build(ctx, scene.Title, game)) });
            }
        }
    }

    /// <summary>The pictures "MainScene" shows: the games', the trophies' crown, the rankings' star, the daily challenge's sun.</summary>
    public static IEnumerable<string> MenuPictures(GameTable games) =>
        games.All.Select(g => g.Picture).Concat(new[] { "crown", "star", "sun" }).Distinct();

    private static void PreloadPicture(Engine e, string id, Dictionary<string, Texture?> decoded)
    {
        var path = Path.Combine(ContentDir(e), "pictures", id + ".png");
        var t = PictureFile.Load(path);
        lock (decoded) decoded[path] = t;
    }

    private static string ContentDir(Engine e) => e.Resources.Load<AppSettings>("AppSettings")?.ContentDir ?? "content";

    /// <summary>Shipped pictures are "Pictures/ID", read from the content folder on first use.</summary>
    private static void RegisterPictures(Engine e, AppSettings settings, Dictionary<string, Texture?> decoded)
    {
        e.Resources.Register("AppSettings", settings);
        var dir = Path.Combine(settings.ContentDir, "pictures");
        if (!Directory.Exists(dir)) { e.Log.Warning($"Content folder {dir} not found: menu pictures will be missing."); return; }
        foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            var path = file;
            e.Resources.RegisterLazy("Pictures/" + id, () =>
            {
                Texture? t;
                lock (decoded) decoded.Remove(path, out t);
                t ??= PictureFile.Load(path, e.Log);
                return t == null ? null : new Sprite(t, name: id);
            });
        }
    }
}
