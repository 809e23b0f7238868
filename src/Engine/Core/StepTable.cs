using System.Collections.Concurrent;
using System.Reflection;

namespace GateRally.Engine;

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
internal readonly record struct StepKinds(bool Tick, bool FixedTick, bool LateTick)
{
}

internal static class StepTable
{
    private static readonly ConcurrentDictionary<Type, StepKinds> cache = new();

    public static StepKinds For(Type type) => cache.GetOrAdd(type, static t => new StepKinds(
        Overrides(t, "Tick"), Overrides(t, "FixedTick"), Overrides(t, "LateTick")));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
