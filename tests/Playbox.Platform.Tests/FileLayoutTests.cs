/*
 * Checks the source tree against the compiled engine assembly, so that the file layout cannot
 * drift from the namespaces. One test walks the .cs files and reads their text; the other starts
 * from the exported types and works out where each should live. Both find the sources by climbing
 * from the test output directory, so they need a checkout on disk and not just the built
 * assemblies.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>
/// The engine layer keeps one public type per file, in the folder its namespace names, so a type is found by
/// its name alone and a file never grows into a catch-all again.
/// </summary>
public class FileLayoutTests
{
    private static readonly Assembly Platform = typeof(Engine).Assembly;

    /// <summary>
    /// Anchored to the start of a line, so indented nested types are not counted. Modifiers are
    /// skipped word by word: "public readonly record struct " matches once, not twice.
    /// </summary>
    private static readonly Regex TopLevelPublic = new(
        @"^public (?:[a-z]+ )*(?:class|struct|interface|enum|record|delegate) ", RegexOptions.Multiline);

    /// <summary>
    /// Only the file-scoped form ending in a semicolon matches.
    /// </summary>
    private static readonly Regex FileNamespace = new(@"^namespace ([\w.]+);", RegexOptions.Multiline);

    private static string SourceRoot()
    {
        // Looks for the project file and not just the folder, and throws when the root is passed,
        // so a wrong start directory cannot pass as an empty source tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "Playbox.Platform");
            if (File.Exists(Path.Combine(src, "Playbox.Platform.csproj"))) return src;
        }
        throw new InvalidOperationException("src/Playbox.Platform not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                        && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));

    /// <summary>"Playbox.Platform.UI" → "UI"; the type's file name, "UiEvent`1" → "UiEventOfT".</summary>
    private static string ExpectedPath(Type t)
    {
        var folder = t.Namespace!["Playbox.Platform.".Length..].Replace('.', Path.DirectorySeparatorChar);
        // The number after the backtick is dropped, so generic types of one name but different
        // arity share a file.
        var name = t.Name.Contains('`') ? t.Name[..t.Name.IndexOf('`')] + "OfT" : t.Name;
        return Path.Combine(folder, name + ".cs");
    }

    [Fact]
    public void Every_file_declares_at_most_one_public_type_in_the_namespace_of_its_folder()
    {
        var root = SourceRoot();
        var wrong = new List<string>();
        foreach (var file in SourceFiles(root))
        {
            var rel = Path.GetRelativePath(root, file);
            var text = File.ReadAllText(file);
            var count = TopLevelPublic.Matches(text).Count;
            if (count > 1) wrong.Add($"{rel}: {count} public types");
            // A file in the root gives an empty folder, which stands for "Playbox.Platform"
            // itself.
            var folder = Path.GetDirectoryName(rel)!.Replace(Path.DirectorySeparatorChar, '.');
            var expected = folder.Length == 0 ? "Playbox.Platform" : "Playbox.Platform." + folder;
            var ns = FileNamespace.Match(text);
            if (ns.Success && ns.Groups[1].Value != expected) wrong.Add($"{rel}: namespace {ns.Groups[1].Value}, folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_public_type_lives_in_the_file_named_after_it()
    {
        var root = SourceRoot();
        var types = Platform.GetExportedTypes().Where(t => t.DeclaringType == null).ToList();
        // Guards against an empty list, with which the check below would pass without testing
        // anything.
        Assert.Contains(typeof(Engine), types);
        var missing = types
            .Where(t => t.Namespace == null || !t.Namespace.StartsWith("Playbox.Platform.", StringComparison.Ordinal)
                        || !File.Exists(Path.Combine(root, ExpectedPath(t))))
            .Select(t => $"{t.FullName} (looked for {(t.Namespace == null ? "a namespace" : ExpectedPath(t))})")
            .ToList();
        Assert.True(missing.Count == 0, "Public types outside a file of their own name:\n" + string.Join("\n", missing));
    }
}
