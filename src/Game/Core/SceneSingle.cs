using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// What a component's static <c>Instance</c> refers to: the one component of its kind in the loaded scene of
/// the runtime running on this thread. Kept per runtime, so two games in one process (parallel tests) never
/// see each other's; a kept one whose scene has gone is looked up again.
/// </summary>
public static class SceneSingle<T> where T : Component
{
    private sealed class Kept
    {
        public T? Value;
    }

    public static T? Get()
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return null;
        var kept = runtime.Services.Get<Kept>();
        if (kept.Value is null || !kept.Value.IsAlive)
            kept.Value = runtime.Scene.FindFirst<T>();
        return kept.Value;
    }

    public static void Set(T component) => component.Runtime.Services.Get<Kept>().Value = component;
}
