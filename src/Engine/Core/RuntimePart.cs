using System.Runtime.CompilerServices;

namespace GateRally.Engine;

/// <summary>
/// A subsystem's share of one runtime (input, pointer, sound, platform, store, physics). The host hands the parts
/// to the runtime it builds; the runtime calls each at fixed points of the frame, in the order given. Core knows
/// these points and nothing of the subsystems; a subsystem offers its accessor (<c>runtime.Input</c>,
/// <c>scene.Physics</c>) from its own namespace.
/// </summary>
public abstract class RuntimePart
{
    /// <summary>A new scene exists and is empty: its builder has not run yet (the runtime's first, empty one too).</summary>
    protected internal virtual void SceneMade(Scene scene) { }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the components' fixed ticks.</summary>
    protected internal virtual void FixedStepped(Scene scene, float dt) { }

    /// <summary>The scene's objects are all destroyed: it is being replaced, or the runtime is closing.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }

    /// <summary>Last in the frame, after end-of-frame destruction.</summary>
    protected internal virtual void FrameEnded() { }
}

/// <summary>The scan behind <see cref="GameRuntime.Part{T}"/> and <see cref="Scene.Part{T}"/>.</summary>
/// <remarks>
/// A handful of entries, read many times a step (each wheel's ray asks for the scene's physics): a scan of a short
/// array with a type test, inlined into each accessor where the type is exact, costs less than a dictionary's hash.
/// </remarks>
internal static class PartScan
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Find<T>(object[] parts) where T : class
    {
        for (var i = 0; i < parts.Length; i++)
            if (parts[i] is T found)
                return found;
        return null;
    }

    public static InvalidOperationException Missing(Type type, string owner) =>
        new($"{owner} has no {type.Name}: the host adds its parts when it builds the runtime");
}
