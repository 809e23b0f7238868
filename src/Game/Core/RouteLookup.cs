using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// Finds the route of the level that is switched on, for readers that look at it every frame. A look-up walks
/// the whole scene, so while no level is on (a level number past the course) it is tried twice a second at
/// most, not every frame.
/// </summary>
public sealed class RouteLookup
{
    private const float Retry = 0.5f;

    private LevelRoute? route;
    private float wait;

    /// <summary>The route while its level is on; null otherwise.</summary>
    public LevelRoute? Current => route is { IsAlive: true } && route.SceneObject.ActiveInHierarchy ? route : null;

    /// <summary>The route now, and whether it is a different one from the last call's (a reader lays itself out again then).</summary>
    public LevelRoute? Find(Component from, out bool changed)
    {
        changed = false;
        if (Current is { } kept)
            return kept;
        wait -= from.Clock.UnscaledDelta;
        route = wait <= 0f ? from.Scene.FindFirst<LevelRoute>() : null;
        if (route is null && wait <= 0f)
            wait = Retry;
        changed = route is not null;
        return route;
    }
}
