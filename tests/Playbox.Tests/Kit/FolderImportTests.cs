/*
 * Builds a graph of which app folder uses which, by reflection and by reading method bodies, and
 * tests it against two rules: only the root folder may point at a game, and no chain of imports
 * may lead back to its start. Imports walks the app's types, Folder turns a type into a graph
 * node, and Used gathers what a type touches, with BodyReferences decoding the instructions.
 * FindCycle then searches the finished graph, and has its own test on a small graph made by hand.
 */
using System.Reflection;
using System.Reflection.Emit;
using Playbox.Scenes;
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

    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes are therefore negative, and
    /// BodyReferences has to build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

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

    private static IEnumerable<Type> Mentioned(Type t)
    {
        if (t.IsGenericParameter) yield break;
        // Arrays, by-refs and pointers are unwrapped first: List<GameInfo>[] gives List<GameInfo>
        // and then GameInfo.
        if (t.HasElementType) { foreach (var x in Mentioned(t.GetElementType()!)) yield return x; yield break; }
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var x in Mentioned(a)) yield return x;
    }

    private static IEnumerable<Type> Used(Type type)
    {
        // DeclaredOnly charges an inherited member to the folder that declares it, not to each
        // subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var direct = new List<Type>();
        if (type.BaseType != null) direct.Add(type.BaseType);
        direct.AddRange(type.GetInterfaces());
        direct.AddRange(type.GetFields(all).Select(f => f.FieldType));
        direct.AddRange(type.GetProperties(all).Select(p => p.PropertyType));
        direct.AddRange(type.GetEvents(all).Select(e => e.EventHandlerType!));
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) direct.Add(mi.ReturnType);
            direct.AddRange(m.GetParameters().Select(p => p.ParameterType));
            var body = m.GetMethodBody();
            // Abstract and interface methods without a body add only their signature.
            if (body == null) continue;
            direct.AddRange(body.LocalVariables.Select(l => l.LocalType));
            direct.AddRange(BodyReferences(m, body.GetILAsByteArray()!));
        }
        return direct.SelectMany(Mentioned);
    }

    /// <summary>The declaring types of every method, field and type a method body names.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase m, byte[] il)
    {
        // Tokens inside generic code can refer to type parameters, which ResolveMember resolves
        // only with these arguments.
        var typeArgs = m.DeclaringType!.IsGenericType ? m.DeclaringType.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // An opcode is one byte, or 0xFE and a second byte. The cast makes the key match the
            // dictionary: FE 01 becomes -511.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The size must be exact, or the loop would read operand bytes as opcodes. A switch
            // holds a count and one 4-byte offset per target, so three targets take 4 + 12 = 16
            // bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null and adds nothing.
                try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member is Type t) yield return t;
                else if (member?.DeclaringType != null) yield return member.DeclaringType;
                // In a call such as AddComponent<Label>() the type argument is neither the
                // declaring type nor in the caller's signature, so it is collected here.
                if (member is MethodInfo called)
                    foreach (var a in called.IsGenericMethod ? called.GetGenericArguments() : Type.EmptyTypes) yield return a;
            }
            i += size;
        }
    }

    private static Dictionary<string, HashSet<string>> Imports()
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var type in App.GetTypes())
        {
            var from = Folder(type);
            if (from == null) continue;
            // The entry is made before any import is found, so a folder that imports nothing is
            // still a key. Uses within the same folder are left out below, as a self-edge would
            // count as a cycle.
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new HashSet<string>();
            foreach (var used in Used(type))
                if (Folder(used) is { } to && to != from) set.Add(to);
        }
        return graph;
    }

    private static bool IsGame(string folder) => folder.StartsWith("Games/", StringComparison.Ordinal) || folder == "Trivia";

    [Fact]
    public void The_folders_import_one_way_and_only_the_composition_root_knows_a_game()
    {
        var graph = Imports();
        // These two checks show that the graph was really filled; on an empty one the rules below
        // would pass without testing anything.
        Assert.Contains("Games/Memory", graph.Keys);
        Assert.Contains("Scenes", graph["Games/Memory"]);

        // The root's key is the empty string and is exempt. A game that imports another game is
        // reported too.
        var wrong = graph.SelectMany(kv => kv.Value.Where(to => IsGame(to) && kv.Key != "").Select(to => $"{kv.Key} → {to}")).ToList();
        Assert.True(wrong.Count == 0, "Only the composition root may import a game: " + string.Join(", ", wrong));

        var cycle = FindCycle(graph);
        Assert.True(cycle == null, "The folders import each other: " + string.Join(" → ", cycle ?? new List<string>()));
    }

    [Fact]
    public void The_cycle_finder_reports_a_cycle_it_is_given()
    {
        // D leads into the cycle without being part of it. The search starts at A, so the expected
        // list starts there as well.
        var graph = new Dictionary<string, HashSet<string>> { ["A"] = new() { "B" }, ["B"] = new() { "C" }, ["C"] = new() { "A" }, ["D"] = new() { "A" } };
        Assert.Equal(new[] { "A", "B", "C", "A" }, FindCycle(graph));
        graph["C"].Clear();
        Assert.Null(FindCycle(graph));
    }

    private static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        // 0 or absent means not visited, 1 on the current path, 2 finished without finding a
        // cycle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var next in graph.GetValueOrDefault(n) ?? new HashSet<string>())
            {
                // Meeting a folder in state 1 closes a cycle. The lead-in before it is cut off:
                // path D, A, B, C with next A gives A, B, C, A.
                if (state.GetValueOrDefault(next) == 1) return path.Skip(path.IndexOf(next)).Append(next).ToList();
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        // A sorted start order keeps the starting folder independent of the order in which types
        // were read.
        foreach (var n in graph.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } found) return found;
        return null;
    }
}
