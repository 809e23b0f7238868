using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// Keeps the played level's waypoint "Target" (its first child, which the arrow points at) on the next gate
/// to drive through, and back at the finish once every gate is passed, so the arrow leads gate by gate and
/// not straight across the map to the finish. Follows the vehicle's own gate count; changes no rule.
/// </summary>
public sealed class NextGateTarget : Component
{
    private readonly RouteLookup routes = new();
    private VehicleController? car;
    private SceneObject? target;
    private int placedFor = -1;

    /// <summary>Where the level file put the target: the finish.</summary>
    private System.Numerics.Vector3 finish;

    protected override void Tick()
    {
        var route = routes.Find(this, out var changed);
        if (route is null)
            return;
        if (changed)
        {
            target = route.SceneObject.ChildCount > 0 ? route.SceneObject.GetChild(0) : null;
            if (target?.Name != "Target")
                target = null;
            finish = target?.Transform.Position ?? default;
            placedFor = -1;
        }

        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        if (target is null || car is null || car.currentlyPassed == placedFor)
            return;
        placedFor = car.currentlyPassed;
        target.Transform.Position = placedFor >= 0 && placedFor < route.Gates.Count
            ? route.Path.PointAt(route.Gates[placedFor])
            : finish;
    }
}
