using System.Reflection;
using Playbox.Server;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>
/// The service's folders (one namespace each) import one way: the endpoints stand on the documents' rules and the
/// store, the store on the documents' rules, and the documents' rules on nothing of the service.
/// </summary>
public class FolderImportTests
{
    private static readonly Assembly Service = typeof(PlayboxServer).Assembly;

    /// <summary>"Playbox.Server.Http" → "Http"; the root namespace (the options every folder reads, and the start-up that wires them) is none.</summary>
    private static string? Folder(Type? t)
    {
        while (t?.DeclaringType != null) t = t.DeclaringType;
        if (t == null || t.Assembly != Service || t.Namespace == null) return null;
        return t.Namespace.StartsWith("Playbox.Server.", StringComparison.Ordinal) ? t.Namespace["Playbox.Server.".Length..].Replace('.', '/') : null;
    }

    [Fact]
    public void The_service_folders_import_one_way()
    {
        var graph = FolderImports.Graph(Service, t => Folder(t));
        Assert.Contains("Documents", graph["Http"]);
        Assert.Contains("Storage", graph["Http"]);
        Assert.Contains("Documents", graph["Storage"]);

        var cycle = FolderImports.FindCycle(graph);
        Assert.True(cycle == null, "The service's folders import each other: " + string.Join(" → ", cycle ?? []));
        Assert.True(graph.GetValueOrDefault("Documents") is null or { Count: 0 },
            "The documents' rules import " + string.Join(", ", graph.GetValueOrDefault("Documents") ?? []));
    }
}
