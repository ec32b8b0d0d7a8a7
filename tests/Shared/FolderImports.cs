/*
 * Builds a graph of which folders of an assembly use types from which others, and searches it for
 * a cycle. Graph asks Used for the types each type touches, and the caller's folder function turns
 * these into edges. Used gathers types from signatures and from BodyReferences, which decodes raw
 * IL, then passes them through Mentioned to unwrap arrays and generics. FindCycle is a separate
 * step that needs only the finished graph.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Playbox.Tests.Shared;

/// <summary>
/// Which folders of an assembly import which, read from the compiled code — every type a folder's signatures and
/// method bodies touch — so a fully qualified name or a lambda cannot hide an import.
/// </summary>
internal static class FolderImports
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes, which start with 0xFE, have
    /// negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Reduces a type to the types it is built from: Dictionary&lt;string, Foo[]&gt; yields the
    /// constructed dictionary, string and Foo. Generic parameters yield nothing.
    /// </summary>
    private static IEnumerable<Type> Mentioned(Type t)
    {
        if (t.IsGenericParameter) yield break;
        if (t.HasElementType) { foreach (var x in Mentioned(t.GetElementType()!)) yield return x; yield break; }
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var x in Mentioned(a)) yield return x;
    }

    public static IEnumerable<Type> Used(Type type)
    {
        // DeclaredOnly charges an inherited member to the type that declares it, not to each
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
            // Abstract and extern methods have no IL; their signature has already been added.
            if (body == null) continue;
            direct.AddRange(body.LocalVariables.Select(l => l.LocalType));
            direct.AddRange(BodyReferences(m, body.GetILAsByteArray()!));
        }
        return direct.SelectMany(Mentioned);
    }

    /// <summary>The declaring types of every method, field and type a method body names.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase m, byte[] il)
    {
        var typeArgs = m.DeclaringType!.IsGenericType ? m.DeclaringType.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // The cast must match the table's signed keys: bytes FE 01 become 0xFE01, which is
            // -511 as a short.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Operand length in bytes. It must be exact, or the next loop pass would read operand
            // bytes as an opcode. A switch holds a 4-byte count and 4 bytes per target, so three
            // targets take 16.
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
                // Tokens inside generic code can refer to type parameters, so resolving needs the
                // generic arguments of the enclosing type and method. A token that fails with
                // ArgumentException adds nothing.
                try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                // Types are tested first because a nested type also has a DeclaringType, which
                // would report the outer type instead.
                if (member is Type t) yield return t;
                else if (member?.DeclaringType != null) yield return member.DeclaringType;
                // In a call such as Make<Foo>(), Foo appears only among the method's generic
                // arguments, not in its declaring type.
                if (member is MethodInfo called)
                    foreach (var a in called.IsGenericMethod ? called.GetGenericArguments() : Type.EmptyTypes) yield return a;
            }
            i += size;
        }
    }

    /// <summary>Folder → the other folders it imports; <paramref name="folder"/> maps a type to its folder, or null for types outside.</summary>
    public static Dictionary<string, HashSet<string>> Graph(Assembly assembly, Func<Type, string?> folder)
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var type in assembly.GetTypes())
        {
            var from = folder(type);
            if (from == null) continue;
            // Added before any import is found, so a folder without imports still appears, with an
            // empty set.
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new HashSet<string>();
            foreach (var used in Used(type))
                if (folder(used) is { } to && to != from) set.Add(to);
        }
        return graph;
    }

    /// <summary>
    /// Depth-first search that returns the first cycle found with its starting folder repeated at
    /// the end, or null if there is none. With a→b, b→c and c→b, the path is a, b, c when b is met
    /// again, so the result is b, c, b.
    /// </summary>
    public static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        // Missing or 0 means unvisited, 1 means on the current path, 2 means fully explored
        // without finding a cycle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var next in graph.GetValueOrDefault(n) ?? new HashSet<string>())
            {
                if (state.GetValueOrDefault(next) == 1) return path.Skip(path.IndexOf(next)).Append(next).ToList();
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
            }
            // Leaving the path and moving to state 2 go together: path.IndexOf above relies on
            // every folder in state 1 being in path.
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        // Starting from every unvisited folder covers disconnected parts; ordinal sorting keeps
        // the starting order independent of dictionary order and culture.
        foreach (var n in graph.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } found) return found;
        return null;
    }
}
