using System.Collections.Concurrent;
using System.Reflection;

namespace GateRally.Engine;

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
internal readonly record struct StepKinds(bool Tick, bool FixedTick, bool LateTick)
{
}

/// <summary>
/// The step kinds of each component type a runtime has met, one table per runtime (in its services): the
/// reflection runs once per type per game, and no table is shared by two games.
/// </summary>
internal sealed class StepTable
{
    // A background scene preparation may register components from its worker thread.
    private readonly ConcurrentDictionary<Type, StepKinds> known = new();

    public StepKinds For(Type type) => known.GetOrAdd(type, static t => Find(t));

    /// <summary>Reads a type's overrides, without keeping them.</summary>
    public static StepKinds Find(Type type) =>
        new(Overrides(type, "Tick"), Overrides(type, "FixedTick"), Overrides(type, "LateTick"));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
