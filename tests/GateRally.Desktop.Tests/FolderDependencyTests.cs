/*
 * Compares the folder layout of src with what the built program refers to. One scan of the .cs
 * files on disk maps folders to namespaces, and a reflection pass over four assemblies turns
 * references between types into edges from folder to folder. Both results are computed on first
 * request and shared by the tests, which then look for folders with mixed namespaces, stray
 * namespaces, rings and outward uses. The sources are found by walking up from the test's output
 * directory, so the tests must run from somewhere below the repository root.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using GateRally.Engine.Physics;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Folders tell the truth: each folder under src is one namespace, and no folders use each other both ways or
/// round a ring. Uses are read from the built assemblies (signatures, bases, locals and every type, method and
/// field a method body names), so a property reached through `var` or an extension member counts as well.
/// </summary>
public sealed partial class FolderDependencyTests
{
    /// <summary>
    /// One type out of each assembly stands for the whole of it. An assembly has to be listed here
    /// before its types reach ReadUses or the stray check.
    /// </summary>
    private static readonly Assembly[] ProgramAssemblies =
    [
        typeof(Engine.GameRuntime).Assembly, typeof(Vehicles.VehicleDrive).Assembly, typeof(Game.GameScenes).Assembly, typeof(Program).Assembly,
    ];

    /// <summary>
    /// Lazy matters for order as well as cost: ReadUses needs OperandOf, a static field initialised
    /// further down, so running it while the fields are being set up would find null there.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> FolderOfNamespace = new(ReadFolders);
    private static readonly Lazy<List<Use>> Uses = new(ReadUses);

    /// <summary>
    /// Failures are split in two lists so that a folder shows up once: under mixed if its count is
    /// not one, under shared if its one namespace also belongs to another folder.
    /// </summary>
    [Fact]
    public void EveryFolder_HoldsOneNamespace_OfItsOwn()
    {
        var namespaces = NamespacesByFolder();
        // A count of zero fails too: a folder whose files have no matching namespace line is
        // listed with nothing after its colon.
        var mixed = namespaces.Where(f => f.Value.Count != 1).Select(f => $"{f.Key}: {string.Join(", ", f.Value)}").ToList();
        var shared = namespaces.Where(f => f.Value.Count == 1).GroupBy(f => f.Value.Single())
            .Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(f => f.Key))}").ToList();

        Assert.True(mixed.Count == 0, "folders with more than one namespace: " + string.Join("; ", mixed));
        Assert.True(shared.Count == 0, "namespaces spread over folders: " + string.Join("; ", shared));
    }

    /// <summary>
    /// Types without a namespace become the empty string and drop out at the prefix test.
    /// ReadFolders leaves mixed folders out, so a namespace found just in one of those is reported
    /// here as well.
    /// </summary>
    [Fact]
    public void TheBuiltTypes_AllLiveInAFolderOfSrc()
    {
        // Else a namespace typed by hand outside the folders would escape the checks below.
        var stray = ProgramAssemblies.SelectMany(a => a.GetTypes()).Select(t => t.Namespace ?? "")
            .Where(n => n.StartsWith("GateRally", StringComparison.Ordinal) && !FolderOfNamespace.Value.ContainsKey(n))
            .Distinct().ToList();

        Assert.True(stray.Count == 0, "namespaces of no folder: " + string.Join(", ", stray));
    }

    /// <summary>Level 0: every folder on its own; 2: folders grouped by their first two parts (Game/Play takes in Game/Play/Hud).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void NoFolders_UseEachOther_BothWaysOrRoundARing(int level)
    {
        // Uses inside one group vanish here: at level 2 Game/Play/Hud -> Game/Play becomes
        // Game/Play -> Game/Play and is dropped. Grouping can also create a ring that level 0
        // lacks, when A/x/1 uses B/y/1 and B/y/2 uses A/x/2. One example per edge is kept for the
        // message.
        var edges = Uses.Value
            .Select(u => (From: Group(u.From, level), To: Group(u.To, level), u.Example))
            .Where(e => e.From != e.To)
            .GroupBy(e => (e.From, e.To))
            .ToDictionary(g => g.Key, g => g.First().Example);

        // Lists just the edges with both ends in the ring, which are the candidates to cut.
        var rings = Rings(edges.Keys).Select(ring => string.Join(" and ", ring.Order(StringComparer.Ordinal)) + " ("
            + string.Join("; ", edges.Where(e => ring.Contains(e.Key.From) && ring.Contains(e.Key.To))
                .Select(e => $"{e.Key.From} -> {e.Key.To}: {e.Value}")) + ")").ToList();

        Assert.True(rings.Count == 0, "folders that reach each other: " + string.Join(" | ", rings));
    }

    /// <summary>
    /// Matches the exact folder name, so a subfolder of Engine/Core counts as another folder. Uses
    /// holds no use within one folder, hence no filter on the target; Take(10) merely shortens the
    /// message.
    /// </summary>
    [Fact]
    public void EngineCore_TheWorldModel_UsesNoOtherFolder()
    {
        // Scene, objects, components, clock and log: every subsystem builds on them, so they name none.
        var outward = Uses.Value.Where(u => u.From == "Engine/Core").Select(u => u.Example).Distinct().Take(10).ToList();

        Assert.True(outward.Count == 0, "Engine/Core uses: " + string.Join("; ", outward));
    }

    /// <summary>
    /// Guards the IL reader itself. BodyUses is called directly because this test assembly is not
    /// among ProgramAssemblies.
    /// </summary>
    [Fact]
    public void TheCheck_SeesAUse_ThatOnlyAMethodBodyMakes()
    {
        // A property read through `var` writes no type name in the source; the call in the body still counts.
        var uses = BodyUses(typeof(FolderDependencyTests).GetMethod(nameof(BodiesOfThePile), Declared)!).Select(u => u.Used);

        Assert.Contains(typeof(Engine.Physics.PhysicsWorld), uses);
    }

    /// <summary>
    /// Read as IL by the test above, not run. PhysicsWorld must stay out of the signature and the
    /// source text, or the test would no longer prove that the body alone reveals it.
    /// </summary>
    private static int BodiesOfThePile(Engine.Scene scene)
    {
        var world = scene.Physics;
        return world.BodyCount;
    }

    /// <summary>
    /// Level 2 turns Game/Play/Hud into Game/Play; a path with fewer parts than the level stays
    /// whole.
    /// </summary>
    private static string Group(string folder, int level) =>
        level == 0 ? folder : string.Join('/', folder.Split('/').Take(level));

    /// <summary>
    /// One reference from a type to a type of another folder. From and To are paths relative to src
    /// with forward slashes and differ from each other; the same pair may occur many times.
    /// </summary>
    private sealed record Use(string From, string To, string Example);

    // ---- folders and namespaces, read from the sources ----

    private static string SourceRoot()
    {
        // Both the solution file and a src folder must be present, so a directory with just one of
        // them does not end the climb. Parent is null above the drive's root, which leads to the
        // exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GateRally.slnx")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return Path.Combine(d.FullName, "src");
        throw new DirectoryNotFoundException("no src folder above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, SortedSet<string>> NamespacesByFolder()
    {
        var src = SourceRoot();
        var result = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, since Group splits on them and a test compares
            // with "Engine/Core". Files directly in src get the folder ".".
            var folder = Path.GetRelativePath(src, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.Split('/').Any(part => part is "bin" or "obj"))
                continue;
            // The set is created before any match is known, so that a folder without a namespace
            // still appears, with an empty set.
            if (!result.TryGetValue(folder, out var set))
                result[folder] = set = new SortedSet<string>(StringComparer.Ordinal);
            foreach (Match m in NamespaceLine().Matches(File.ReadAllText(file)))
                set.Add(m.Groups[1].Value);
        }

        return result;
    }

    /// <summary>
    /// Turns the map round, from namespace to folder, using single-namespace folders. If two
    /// folders share a namespace the first wins; without the grouping ToDictionary would throw on
    /// the duplicate key.
    /// </summary>
    private static Dictionary<string, string> ReadFolders() =>
        NamespacesByFolder().Where(f => f.Value.Count == 1).GroupBy(f => f.Value.Single())
            .ToDictionary(g => g.Key, g => g.First().Key, StringComparer.Ordinal);

    /// <summary>
    /// Takes file-scoped and block namespaces, with the brace on the same or a following line. The
    /// name must start its line, so an indented or commented-out declaration is not read.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // ---- uses, read from the assemblies ----

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Walks the declared members of each type that has a folder and records where their types
    /// lead. DeclaredOnly keeps inherited members with the type that declares them; GetInterfaces,
    /// by contrast, also returns inherited interfaces.
    /// </summary>
    private static List<Use> ReadUses()
    {
        var uses = new List<Use>();
        foreach (var type in ProgramAssemblies.SelectMany(a => a.GetTypes()))
        {
            if (FolderOf(type) is not { } from)
                continue;
            // Filters for the callers below: framework types have no folder and targets in the
            // type's own folder are no dependency, so neither is added. Null is accepted, as for
            // the base type of an interface.
            void Note(Type? used, string how)
            {
                foreach (var t in Expand(used))
                    if (FolderOf(t) is { } to && to != from)
                        uses.Add(new Use(from, to, $"{type.FullName} {how} {t.FullName}"));
            }

            Note(type.BaseType, "derives from");
            foreach (var i in type.GetInterfaces())
                Note(i, "implements");
            foreach (var f in type.GetFields(Declared))
                Note(f.FieldType, $"field {f.Name} is");
            foreach (var p in type.GetProperties(Declared))
                Note(p.PropertyType, $"property {p.Name} is");
            foreach (var e in type.GetEvents(Declared))
                Note(e.EventHandlerType, $"event {e.Name} is");
            // Property and event accessors come along as methods, so their bodies are read here
            // too. Static constructors are included through the Static flag, which brings in
            // static field initialisers.
            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (m is MethodInfo mi)
                    Note(mi.ReturnType, $"{m.Name} returns");
                foreach (var p in m.GetParameters())
                    Note(p.ParameterType, $"{m.Name} takes");
                foreach (var (used, how) in BodyUses(m))
                    Note(used, $"{m.Name} {how}");
            }
        }

        return uses;
    }

    /// <summary>
    /// A nested type reports the namespace of its outer type and so lands in the same folder. Null
    /// means the type is outside src.
    /// </summary>
    private static string? FolderOf(Type t) =>
        t.Namespace is { } ns && FolderOfNamespace.Value.TryGetValue(ns, out var folder) ? folder : null;

    /// <summary>The type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Expand(Type? t)
    {
        if (t is null || t.IsGenericParameter)
            yield break;
        // Arrays, by-ref types and pointers give way to what they hold. Dictionary<string,
        // Scene[]> thus yields the dictionary type, string and Scene.
        if (t.HasElementType)
        {
            foreach (var inner in Expand(t.GetElementType()))
                yield return inner;
            yield break;
        }

        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var arg in t.GetGenericArguments())
                foreach (var inner in Expand(arg))
                    yield return inner;
    }

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, which is negative for two-byte opcodes: ceq, FE 01,
    /// has the key -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandOf = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>Locals, and every type, method and field named in the method's IL.</summary>
    private static IEnumerable<(Type Used, string How)> BodyUses(MethodBase method)
    {
        // Null for methods without IL, such as abstract ones; they contribute through their
        // signature alone.
        var body = method.GetMethodBody();
        if (body is null)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return (local.LocalType, "keeps a local of");
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters by position, and ResolveMember
        // needs these arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            short code = il[at++];
            // FE announces a second byte. FE 01 is joined to 0xFE01 and wraps to -511, the form
            // OperandOf uses as key.
            if (code == 0xFE)
                code = unchecked((short)(0xFE00 | il[at++]));
            var operand = OperandOf[code];
            var size = OperandSize(operand, il, at);
            // Other operands, such as strings, numbers and branch targets, are not member tokens
            // and must not reach ResolveMember.
            if (operand is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                switch (member)
                {
                    case Type t:
                        yield return (t, "names");
                        break;
                    case MethodBase m:
                        // The declaring type is what makes an extension method count: its static
                        // class is named even though the call site in the source shows just the
                        // receiver.
                        yield return (m.DeclaringType!, "calls " + m.Name + " of");
                        if (m is MethodInfo { IsGenericMethod: true } g)
                            foreach (var arg in g.GetGenericArguments())
                                yield return (arg, "calls " + m.Name + " with");
                        break;
                    case FieldInfo f:
                        // Stores and address loads arrive here as well, so "reads" in a message
                        // covers any access to the field.
                        yield return (f.DeclaringType!, "reads " + f.Name + " of");
                        break;
                }
            }

            // Has to skip exactly the operand; one byte off and operand bytes would be taken for
            // opcodes.
            at += size;
        }
    }

    /// <summary>
    /// Counts the bytes after the opcode, where at points. A switch holds a 4-byte count and then 4
    /// bytes per target, so three targets take 16; the default of 4 covers tokens, 32-bit numbers
    /// and long branches.
    /// </summary>
    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    /// <summary>Groups of two or more folders that reach each other (Tarjan's strongly connected components).</summary>
    private static List<HashSet<string>> Rings(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        // index is the order of first visit, low the smallest index known to be reachable through
        // folders still on the stack. With A -> B, B -> A and B -> C, B gets low 0 from A, C is
        // popped alone, and A then pops B and itself as a ring.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var found = new List<HashSet<string>>();

        void Visit(string v)
        {
            // Count is read before v is added, so numbering starts at 0.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            // A folder that is used but uses nothing has no entry in next.
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (stack.Contains(w))
                {
                    // Folders already popped belong to a finished group; counting them would merge
                    // groups that are joined one way only.
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            // v can reach an earlier folder, so it stays on the stack for that one to collect.
            if (low[v] != index[v])
                return;
            var ring = new HashSet<string>();
            string popped;
            do
            {
                popped = stack.Pop();
                ring.Add(popped);
            }
            while (popped != v);
            // A group of one is just a folder outside any ring; the caller has removed edges from
            // a folder to itself.
            if (ring.Count > 1)
                found.Add(ring);
        }

        foreach (var v in next.Keys.ToList())
            if (!index.ContainsKey(v))
                Visit(v);
        return found;
    }
}
