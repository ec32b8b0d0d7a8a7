using System.Reflection;
using Playbox.Scenes;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Tests.Kit;

/// <summary>
/// The app's folders (one namespace each) import one way: games stand on the kit, the shell, cloud and sound,
/// and nothing but the composition root knows a game. Read from the compiled code — every type a folder's
/// signatures and method bodies touch — so a fully qualified name or a lambda cannot hide an import.
/// </summary>
public class FolderImportTests
{
    private static readonly Assembly App = typeof(GameInfo).Assembly;

    /// <summary>The game kits' and the quiz's own namespaces, by the folder they live in.</summary>
    private static readonly Dictionary<string, string> OwnNamespaces = new()
    {
        ["Velmora"] = "Trivia",
        ["Pendrel.Types"] = "Games/Matching",
        ["Ruvanet.Types"] = "Games/Scrambled",
    };

    /// <summary>Folder of an app namespace: "Playbox.Games.Memory" → "Games/Memory", "Playbox" → "" (the composition root).</summary>
    private static string? Folder(Type? t)
    {
        while (t?.DeclaringType != null) t = t.DeclaringType;
        // Nested types have been walked out to their outermost type by now, so a closure class
        // counts for the folder of the code around it. Null keeps a type out of the graph.
        if (t == null || t.Assembly != App || t.Namespace == null) return null;
        if (t.Namespace == "Playbox") return "";
        // Looked up before the prefix test, because these namespaces do not start with "Playbox."
        // and would otherwise give null and drop out of the check.
        if (OwnNamespaces.TryGetValue(t.Namespace, out var folder)) return folder;
        return t.Namespace.StartsWith("Playbox.", StringComparison.Ordinal) ? t.Namespace["Playbox.".Length..].Replace('.', '/') : null;
    }

    private static Dictionary<string, HashSet<string>> Imports() => FolderImports.Graph(App, t => Folder(t));

    private static bool IsGame(string folder) => folder.StartsWith("Games/", StringComparison.Ordinal) || folder == "Trivia";

    [Fact]
    public void The_folders_import_one_way_and_only_the_composition_root_knows_a_game()
    {
        var graph = Imports();
        Assert.Contains("Games/Memory", graph.Keys);
        Assert.Contains("Scenes", graph["Games/Memory"]);

        var wrong = graph.SelectMany(kv => kv.Value.Where(to => IsGame(to) && kv.Key != "").Select(to => $"{kv.Key} → {to}")).ToList();
        Assert.True(wrong.Count == 0, "Only the composition root may import a game: " + string.Join(", ", wrong));

        var cycle = FolderImports.FindCycle(graph);
        Assert.True(cycle == null, "The folders import each other: " + string.Join(" → ", cycle ?? new List<string>()));
    }

    [Fact]
    public void The_cycle_finder_reports_a_cycle_it_is_given()
    {
        var graph = new Dictionary<string, HashSet<string>> { ["A"] = new() { "B" }, ["B"] = new() { "C" }, ["C"] = new() { "A" }, ["D"] = new() { "A" } };
        Assert.Equal(new[] { "A", "B", "C", "A" }, FolderImports.FindCycle(graph));
        graph["C"].Clear();
        Assert.Null(FolderImports.FindCycle(graph));
    }
}
