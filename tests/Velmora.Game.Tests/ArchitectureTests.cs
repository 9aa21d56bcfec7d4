/*
 * Checks the layering of the game by reading its two compiled assemblies through reflection. Uses
 * pairs each type with the types found in its signatures and method bodies, and Folder turns both
 * ends of a pair into the names used by the README's table. The tests then look for references
 * from the model to higher assemblies, for cycles among the model's folders, and for differences
 * between the pairs found and the table's rows. Method bodies are decoded by hand, so every
 * operand's size must be stepped over exactly.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests;

/// <summary>
/// The README's folder table against the compiled game: every use of one folder's code by another's
/// (read from the two assemblies' signatures and method bodies) must be a row's "may call", every
/// "may call" must still be used, and the model assembly must use nothing above it.
/// </summary>
public partial class ArchitectureTests
{
    private static readonly Assembly Model = typeof(GameContent).Assembly;
    private static readonly Assembly Game = typeof(GameWorld).Assembly;

    /// <summary>Assemblies of ours the model may use: only the wire contract below it.</summary>
    private static readonly string[] BelowModel = ["Velmora.Protocol"];

    /// <summary>
    /// Looks in two places: the assembly's reference list shows which assembly is wrongly used, and
    /// the type pairs show which type uses it. Only names starting with "Velmora" count, so
    /// framework and library references pass.
    /// </summary>
    [Fact]
    public void The_model_assembly_uses_nothing_above_it()
    {
        static bool Above(string name) => name.StartsWith("Velmora", StringComparison.Ordinal) && !BelowModel.Contains(name);
        var references = Model.GetReferencedAssemblies().Select(a => a.Name!).Where(Above).Select(n => "the model references " + n);
        var uses = Uses(Model).Where(u => u.To.Assembly != Model && Above(u.To.Assembly.GetName().Name!))
            .Select(u => $"{u.From.FullName} uses {u.To.FullName}").Distinct();
        var upward = references.Concat(uses).ToList();
        Assert.True(upward.Count == 0, "The model uses code above it:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_model_folders_call_each_other_in_one_direction_only()
    {
        // Uses within one folder and of types outside the game are dropped. A type of the root
        // namespace counts as a folder of its own, named by its file.
        var edges = Uses(Model).Where(u => u.To.Assembly == Model)
            .Select(u => (From: Folder(u.From), To: Folder(u.To)))
            .Where(e => e.From != null && e.To != null && e.From != e.To)
            .GroupBy(e => e.From!).ToDictionary(g => g.Key, g => g.Select(e => e.To!).ToHashSet());
        // The search starts from each folder in turn, so one loop of two folders is reported
        // twice, as "A/ -> B/ -> A/" and "B/ -> A/ -> B/".
        var cycles = edges.Keys.Select(f => Cycle(f, edges)).OfType<string>().Distinct().ToList();
        Assert.True(cycles.Count == 0, "Folders of the model that reach each other:\n" + string.Join("\n", cycles));
    }

    /// <summary>A path from <paramref name="start"/> back to itself, if there is one.</summary>
    private static string? Cycle(string start, Dictionary<string, HashSet<string>> edges)
    {
        // Folders already tried. One that did not lead back to the start is not walked again,
        // which also keeps the search from circling in a loop that misses the start.
        var seen = new HashSet<string>();
        var path = new Stack<string>();
        bool Walk(string at)
        {
            path.Push(at);
            // The step that reaches the start pushes it once more to close the path; the outer
            // calls only return true and leave their own entries in place.
            foreach (var next in edges.GetValueOrDefault(at) ?? [])
                if (next == start || (seen.Add(next) && Walk(next))) { if (next == start) path.Push(next); return true; }
            path.Pop();
            return false;
        }
        // A stack enumerates from the top, so it is reversed to read from the start: A/, B/, A/.
        return Walk(start) ? string.Join(" -> ", path.Reverse()) : null;
    }

    /// <summary>
    /// Compares both ways, so the table can neither lag behind the code nor keep permissions that
    /// no code needs.
    /// </summary>
    [Fact]
    public void Every_use_between_folders_is_a_row_of_the_readme_table_and_every_row_is_used()
    {
        var table = ReadmeTable();
        var found = new[] { Model, Game }.SelectMany(Uses)
            .Select(u => (From: Folder(u.From), To: Folder(u.To)))
            .Where(e => e.From != null && e.To != null && e.From != e.To)
            .Select(e => (From: e.From!, To: e.To!))
            .ToHashSet();
        // Taken from the types themselves, so a folder that uses no other and is used by none
        // still needs a row.
        var folders = new[] { Model, Game }.SelectMany(a => a.GetTypes()).Select(Folder).OfType<string>().ToHashSet();

        // A folder without a row has all its uses listed here, besides the "has no row" line
        // below.
        var unlisted = found.Where(e => !table.TryGetValue(e.From, out var may) || !may.Contains(e.To))
            .Select(e => $"{e.From} uses {e.To}, which its row does not list");
        var unused = table.SelectMany(r => r.Value.Select(to => (From: r.Key, To: to)))
            .Where(e => !found.Contains(e)).Select(e => $"{e.From} lists {e.To}, which it does not use");
        var missing = folders.Where(f => !table.ContainsKey(f)).Select(f => $"{f} has no row");
        var gone = table.Keys.Where(f => !folders.Contains(f)).Select(f => $"{f} has a row but no code");
        var faults = unlisted.Concat(unused).Concat(missing).Concat(gone).Order(StringComparer.Ordinal).ToList();
        Assert.True(faults.Count == 0, "The README's folder table and the code differ:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The folder a type's source lives in, as the table names it: "Items/" for Velmora.Game.Items
    /// (namespaces follow folders), the file for a type of the root ("GameWorld.cs"); null for
    /// anything not of the game.
    /// </summary>
    private static string? Folder(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        // By now t is the outermost type, so nested types and the closure classes of lambdas count
        // for the type that contains them.
        if (t.Assembly != Model && t.Assembly != Game) return null;
        var ns = t.Namespace ?? "";
        // The generic arity is cut off, so a type named "Pool`1" gives "Pool.cs".
        if (ns == "Velmora.Game") return t.Name.StartsWith('<') ? null : Regex.Replace(t.Name, "`.*", "") + ".cs";
        // Only the first part after the prefix counts: Velmora.Game.Items.Blades gives "Items/".
        return ns.StartsWith("Velmora.Game.", StringComparison.Ordinal) ? ns["Velmora.Game.".Length..].Split('.')[0] + "/" : null;
    }

    /// <summary>The rows of the README's folder table: a row's folders (first column) may call the folders of its last column.</summary>
    private static Dictionary<string, HashSet<string>> ReadmeTable()
    {
        var lines = File.ReadAllLines(Path.Combine(SourceTree.Root, "README.md"));
        var start = Array.FindIndex(lines, l => l.StartsWith("| folder | assembly |", StringComparison.Ordinal));
        Assert.True(start >= 0, "README.md has no folder table");
        var table = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // Skips the heading and the separator line under it; the table ends at the first line that
        // does not start with a bar.
        foreach (var line in lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|')))
        {
            // The outer bars give an empty cell at each end, so "| `Items/` | model | `State/` |"
            // has its first column at index 1 and its last at ^2.
            var cells = line.Split('|');
            var may = Names(cells[^2]).ToHashSet(StringComparer.Ordinal);
            // Folders named in one row share one set. A last cell without names gives an empty
            // set: the folder has a row but may call nothing.
            foreach (var folder in Names(cells[1])) table[folder] = may;
        }
        return table;
    }

    private static IEnumerable<string> Names(string cell) => FolderName().Matches(cell).Select(m => m.Groups[1].Value);

    /// <summary>
    /// Matches only a whole name in backticks, either one folder with its slash or one .cs file;
    /// other words in a cell are ignored.
    /// </summary>
    [GeneratedRegex(@"`([A-Za-z0-9]+/|[A-Za-z0-9]+\.cs)`")]
    private static partial Regex FolderName();

    // ---- what a type uses: its signatures, attributes and the tokens of its method bodies ----

    private static IEnumerable<(Type From, Type To)> Uses(Assembly assembly) =>
        assembly.GetTypes().SelectMany(t => Used(t).SelectMany(Flatten).Select(u => (t, u)));

    /// <summary>
    /// DeclaredOnly charges an inherited member to the type that declares it, not to each type
    /// derived from it.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Yields raw types, with repeats; Uses flattens them and the tests remove duplicates.
    /// </summary>
    private static IEnumerable<Type> Used(Type t)
    {
        if (t.BaseType != null) yield return t.BaseType;
        foreach (var i in t.GetInterfaces()) yield return i;
        foreach (var a in t.GetCustomAttributesData()) yield return a.AttributeType;
        foreach (var f in t.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in t.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var e in t.GetEvents(Declared)) if (e.EventHandlerType != null) yield return e.EventHandlerType;
        // GetMethods leaves out constructors, so they are added. Property and event accessors are
        // among the methods, so their bodies are read too.
        foreach (var m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var used in BodyUses(m)) yield return used;
        }
    }

    /// <summary>A type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Flatten(Type t)
    {
        // Unwraps arrays, references and pointers, then splits generics: List<Knife[]> gives
        // List<> and Knife. A bare type parameter belongs to no folder and gives nothing.
        if (t.HasElementType) { foreach (var e in Flatten(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType) foreach (var a in t.GetGenericArguments().SelectMany(Flatten)) yield return a;
    }

    /// <summary>
    /// Looks up an instruction by its numeric value, to learn its own length and the kind of
    /// operand after it.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types a method body names: the owners of the members it calls or reads and the types it makes or casts to.</summary>
    private static IEnumerable<Type> BodyUses(MethodBase m)
    {
        // Abstract and other bodiless methods have no IL and use nothing here.
        if (m.GetMethodBody()?.GetILAsByteArray() is not { } il) yield break;
        // Tokens in generic code can refer to type parameters, which resolve only with the
        // arguments of the enclosing type and method.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            // 0xFE marks a two-byte instruction: the bytes FE 01 are looked up as 0xFE01. Any
            // other byte is an instruction by itself.
            var code = il[i] == 0xFE ? OpCodesByValue[(short)(0xFE00 | il[i + 1])] : OpCodesByValue[il[i]];
            i += code.Size;
            switch (code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    // The operand is a four-byte metadata token, resolved in the module that holds
                    // the method.
                    var member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    if (member is Type type) yield return type;
                    else if (member?.DeclaringType is { } owner)
                    {
                        // A member counts for its owner and also for the type it yields, which the
                        // body handles even if the source never names it. Generic arguments count
                        // too: a call of Find<Label>() uses Label.
                        yield return owner;
                        if (member is FieldInfo f) yield return f.FieldType;
                        if (member is MethodInfo mi) { yield return mi.ReturnType; foreach (var a in mi.GetGenericArguments()) yield return a; }
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A four-byte count and then that many four-byte targets: three targets take
                    // 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, take four bytes. A wrong step here would make the loop read
                // operand bytes as instructions.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
