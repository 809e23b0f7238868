using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// What a component's static <c>Instance(runtime)</c> refers to: the one component of its kind in the loaded
/// scene of that runtime. Kept per runtime, so two games in one process never see each other's; a kept one
/// that has been destroyed is looked up again.
/// </summary>
/// <remarks>
/// The accessor is a static method that takes the runtime rather than a property: the component keeps the name
/// the game's code knows it by, and nothing can reach the shared one without saying which game it means. A
/// component asks with its own <c>Runtime</c>; every <c>Instance</c> of the game has this one form.
/// </remarks>
public static class SceneSingle<T> where T : Component
{
    private sealed class Kept
    {
        public T? Value;
    }

    public static T? Get(GameRuntime runtime)
    {
        var kept = runtime.Services.Get<Kept>();
        if (kept.Value is null || !kept.Value.IsAlive)
            kept.Value = runtime.Scene.FindFirst<T>();
        return kept.Value;
    }

    public static void Set(T component) => component.Runtime.Services.Get<Kept>().Value = component;
}
