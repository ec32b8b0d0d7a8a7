/*
 * Registers the scenes and pictures with the engine. Register first publishes the settings and
 * lazy picture loaders, then the boot and main scenes, the games and the remaining scenes, with
 * build indexes rising in that order. The main scene's preload decodes pictures on worker threads
 * into a locked dictionary, and the lazy loaders take them from there or decode them themselves.
 */
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Scenes;

/// <summary>Registers every scene (build index 0 the boot scene, 1 "MainScene") and the shipped resources.</summary>
public static class SceneCatalog
{
    /// <summary>Create the app-wide objects beside "GameManager" in the boot scene (the cloud object, the sound player).</summary>
    public static List<Action<Engine, AppSettings>> AppObjects { get; } = new();

    /// <summary>Game scenes that have a real builder; the others get a placeholder.</summary>
    public static Dictionary<string, Action<SceneBuildContext, AppSettings>> GameBuilders { get; } = new();

    private static readonly (string name, string title, int game)[] OtherScenes =
    {
        ("CS_Game", "Scrambled Word", 0),
        ("AltTriviaQuizGame", "Trivia Quiz", 5),
        ("TriviaQuizCategorySelect", "Trivia Categories", 5),
        ("Home", "Trivia Home", 5),
        ("CategorySelection", "Trivia Categories", 5),
        ("ModeSelection", "Trivia Modes", 5),
        ("Game", "Trivia Quiz", 5),
    };

    public static void Register(Engine e, AppSettings settings)
    {
        RegisterPictures(e, settings);
        e.Scenes.Register(new SceneDefinition { Name = "Boot", BuildIndex = 0, Build = ctx => BootScene.Build(ctx, settings) });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "MainScene",
            BuildIndex = 1,
            Build = ctx => MainScene.Build(ctx, settings),
            // Decoding the menu pictures is the slow part of the menu; do it off the main thread.
            Preload = () => Task.Run(() => Parallel.ForEach(MainScene.GamePictures.Concat(new[] { "crown", "star" }), p => PreloadPicture(e, p))),
        });
        // Runs on through both loops, so with 8 games OtherScenes would start at 10. Reordering or
        // adding a game shifts the indexes after it.
        int index = 2;
        foreach (var g in GameTable.All)
        {
            var game = g;
            e.Scenes.Register(new SceneDefinition
            {
                Name = g.SceneName,
                BuildIndex = index++,
                Build = ctx =>
                {
                    // Looked up when the scene is built, not when it is registered, so a builder
                    // added to GameBuilders after Register still counts.
                    if (GameBuilders.TryGetValue(game.SceneName, out var build)) build(ctx, settings);
                    else PlaceholderScene.Build(ctx, game.Title, Theme.GameAccents[game.Index], MainScene.GamePictures[game.Index]);
                },
            });
        }
        foreach (var (name, title, game) in OtherScenes)
        {
            var (n, t, gi) = (name, title, game);
            e.Scenes.Register(new SceneDefinition
            {
                Name = n,
                BuildIndex = index++,
                Build = ctx =>
                {
                    if (GameBuilders.TryGetValue(n, out var build)) build(ctx, settings);
                    else PlaceholderScene.Build(ctx, t, Theme.GameAccents[gi], MainScene.GamePictures[gi]);
                },
            });
        }
    }

    private static readonly object preloadLock = new();
    /// <summary>
    /// Textures waiting to be claimed, keyed by file path.
    /// </summary>
    private static readonly Dictionary<string, Texture?> decoded = new();

    private static void PreloadPicture(Engine e, string id)
    {
        // The path is the key, so it must be put together as in RegisterPictures, or the decoded
        // texture is never found.
        var path = Path.Combine(ContentDir(e), "pictures", id + ".png");
        var t = PictureFile.Load(path);
        // Parallel workers write here, so the dictionary needs the lock; decoding stays outside it
        // to let pictures load side by side.
        lock (preloadLock) decoded[path] = t;
    }

    private static string ContentDir(Engine e) => e.Resources.Load<AppSettings>("AppSettings")?.ContentDir ?? "content";

    /// <summary>Shipped pictures are "Pictures/ID", read from the content folder on first use.</summary>
    private static void RegisterPictures(Engine e, AppSettings settings)
    {
        e.Resources.Register("AppSettings", settings);
        var dir = Path.Combine(settings.ContentDir, "pictures");
        // Only the pictures are skipped; the settings are already registered and Register goes on
        // to the scenes.
        if (!Directory.Exists(dir)) { e.Log.Warning($"Content folder {dir} not found: menu pictures will be missing."); return; }
        foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            var path = file;
            e.Resources.RegisterLazy("Pictures/" + id, () =>
            {
                Texture? t;
                // Removing the entry hands the texture over and drops the dictionary's reference.
                // If the preload has not reached this picture, or stored null for it, the file is
                // decoded here, this time with the log.
                lock (preloadLock) decoded.Remove(path, out t);
                t ??= PictureFile.Load(path, e.Log);
                return t == null ? null : new Sprite(t, name: id);
            });
        }
    }
}
