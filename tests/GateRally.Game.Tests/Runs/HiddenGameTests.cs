using System.Reflection;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Vehicles;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Runs;

/// <summary>
/// The ghost's hidden game runs on a worker beside the played one: it must hold no object the played game can
/// change. Both games are walked field by field from their hosts, and every object both reach must be one
/// nobody can change.
/// </summary>
public sealed class HiddenGameTests(ITestOutputHelper output)
{
    private static RecordedRun Run(int steps) =>
        new(Seed: 4242, Bike: 0, Steps: steps, Finish: default,
            Commands: Enumerable.Range(0, steps).Select(i => new VehicleDriveInput(1f, 0f, i % 120 < 60 ? 0.2f : -0.2f)).ToArray(), Resets: []);

    [Fact]
    public void HiddenGhostGame_SharesNoMutableObjectWithThePlayedGame()
    {
        using var played = CourseRuns.Host(Course.City, 1);
        played.Step(20);
        // What the hidden game reads, each in use in the played game first.
        _ = Bike.Instance(played.Runtime);
        _ = OptionsStore.Of(played.Runtime);
        var context = ReplayContext.Of(played.Runtime);

        using var hidden = GhostReplay.HiddenGame(Run(400), context);
        hidden.Start(context.SceneIndex);
        _ = Bike.Instance(hidden.Runtime);
        _ = OptionsStore.Of(hidden.Runtime);
        for (var i = 0; i < 30; i++)
        {
            hidden.Frame();
            played.Step();
        }

        Assert.NotSame(Settings.Instance(played.Runtime), Settings.Instance(hidden.Runtime));
        Assert.NotSame(Settings.Instance(played.Runtime).LevelsTime, Settings.Instance(hidden.Runtime).LevelsTime);
        Assert.NotSame(played.Runtime.SceneList, hidden.Runtime.SceneList);

        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var both = ObjectGraph.Reach(hidden, paths);
        both.IntersectWith(ObjectGraph.Reach(played.Host));
        var mutable = both.Where(o => !ObjectGraph.Unchangeable(o)).Select(o => $"{Describe(o)} (at {paths[o]})").Distinct().Order().ToList();
        foreach (var kind in both.Where(ObjectGraph.Unchangeable).Select(o => o.GetType().FullName).Distinct().Order())
            output.WriteLine($"shared, unchangeable: {kind}");
        Assert.True(mutable.Count == 0, "shared with the played game: " + string.Join(", ", mutable));
    }

    [Fact]
    public void TheWalk_FindsASharedObject_WhenThereIsOne()
    {
        // The check above is only as good as the walk: an object put in both games must be found.
        using var a = new HeadlessHost(new SceneList());
        using var b = new HeadlessHost(new SceneList());
        var shared = new List<int> { 1 };
        a.Runtime.Services.Get(() => new Holder(shared));
        b.Runtime.Services.Get(() => new Holder(shared));

        var both = ObjectGraph.Reach(a.Host);
        both.IntersectWith(ObjectGraph.Reach(b.Host));

        Assert.Contains(shared, both.Where(o => !ObjectGraph.Unchangeable(o)));
    }

    private sealed record Holder(List<int> Items);

    private static string Describe(object o) => o.GetType().FullName ?? o.GetType().Name;
}

/// <summary>Every object reachable from a root through instance fields (statics are not part of a game).</summary>
internal static class ObjectGraph
{
    /// <summary>Every object reachable from <paramref name="root"/>; <paramref name="paths"/>, when given, gets a field path to each.</summary>
    public static HashSet<object> Reach(object root, Dictionary<object, string>? paths = null)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<(object, string)>();
        pending.Push((root, root.GetType().Name));
        while (pending.Count > 0)
        {
            var (o, path) = pending.Pop();
            if (!seen.Add(o))
                continue;
            paths?.TryAdd(o, path);
            if (IsLeaf(o.GetType()) || IsOutsideSink(o) || IsThreadLocal(o.GetType()))
                continue;
            if (o is Array array)
            {
                var element = array.GetType().GetElementType()!;
                if (element.IsPointer || (element.IsValueType && !HoldsReferences(element)))
                    continue;
                foreach (var item in array)
                    Visit(item, path + "[]", pending);
                continue;
            }

            WalkFields(o, o.GetType(), path, pending);
        }

        return seen;
    }

    /// <summary>
    /// Objects no one can change: text, boxed numbers, type and member descriptions, empty arrays, objects whose
    /// fields are all read-only and hold such objects (records with init-only values, stateless closures),
    /// delegates to such objects, the scene recipes (no state of their own), the framework's stateless
    /// comparers, and the process's console writer (synchronised, outside any game).
    /// </summary>
    public static bool Unchangeable(object o) => Unchangeable(o, new HashSet<object>(ReferenceEqualityComparer.Instance));

    private static bool Unchangeable(object o, HashSet<object> visiting)
    {
        var t = o.GetType();
        if (IsLeaf(t) || t.IsPrimitive || t.IsEnum || o is Array { Length: 0 } || o is SceneRecipe || IsStatelessComparer(t) || IsOutsideSink(o))
            return true;
        if (!visiting.Add(o))
            return true;
        if (o is Delegate d)
            return d.GetInvocationList().Length == 1 && (d.Target is null || Unchangeable(d.Target, visiting));
        if (o is Array)
            return false;
        foreach (var f in Fields(t))
        {
            if (!f.IsInitOnly)
                return false;
            if (f.FieldType.IsPointer)
                continue;
            if (f.GetValue(o) is { } value && !(value.GetType().IsValueType ? StructUnchangeable(value, visiting) : Unchangeable(value, visiting)))
                return false;
        }

        return true;
    }

    private static bool StructUnchangeable(object boxed, HashSet<object> visiting) =>
        boxed.GetType().IsPrimitive || boxed.GetType().IsEnum || !HoldsReferences(boxed.GetType()) || Fields(boxed.GetType()).All(f => f.FieldType.IsPointer || f.GetValue(boxed) is not { } v
            || (v.GetType().IsValueType ? StructUnchangeable(v, visiting) : Unchangeable(v, visiting)));

    private static bool IsStatelessComparer(Type t) =>
        t.Namespace is "System" or "System.Collections.Generic" && t.Name.Contains("Comparer", StringComparison.Ordinal) && !Fields(t).Any();

    /// <summary>
    /// A thread-local slot (Jitter keeps one per world): its value on a thread is reached through the thread's
    /// table of every thread-local there, so two worlds stepped on one thread only seem to meet there. The
    /// slot itself is the world's own, and that is what the walk compares.
    /// </summary>
    private static bool IsThreadLocal(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ThreadLocal<>);

    /// <summary>The process's console streams: one per process by nature, synchronised, holding no game state.</summary>
    private static bool IsOutsideSink(object o) => o is TextWriter && o.GetType().FullName == "System.IO.TextWriter+SyncTextWriter";

    private static bool IsLeaf(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || t.IsPointer || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || typeof(Assembly).IsAssignableFrom(t) || t == typeof(IntPtr) || t == typeof(UIntPtr);

    private static readonly Dictionary<Type, bool> Holds = new();

    private static bool HoldsReferences(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
            return false;
        lock (Holds)
        {
            if (Holds.TryGetValue(t, out var known))
                return known;
            Holds[t] = false; // a struct cannot contain itself; a guess for the recursion
            var holds = !t.IsValueType || Fields(t).Any(f => !f.FieldType.IsPointer && (!f.FieldType.IsValueType || HoldsReferences(f.FieldType)));
            Holds[t] = holds;
            return holds;
        }
    }

    private static IEnumerable<FieldInfo> Fields(Type t)
    {
        for (var c = t; c is not null; c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static void WalkFields(object o, Type t, string path, Stack<(object, string)> pending)
    {
        foreach (var f in Fields(t))
        {
            if (f.FieldType.IsPointer || (f.FieldType.IsValueType && !HoldsReferences(f.FieldType)))
                continue;
            Visit(f.GetValue(o), path + "." + f.Name, pending);
        }
    }

    private static void Visit(object? value, string path, Stack<(object, string)> pending)
    {
        if (value is null)
            return;
        var t = value.GetType();
        // A struct held in a field or an array is part of its holder: walk what it refers to.
        if (t.IsValueType)
        {
            if (!t.IsPrimitive && !t.IsEnum && HoldsReferences(t))
                WalkFields(value, t, path, pending);
            return;
        }

        pending.Push((value, path));
    }
}
