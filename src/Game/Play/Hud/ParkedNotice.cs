using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Play.Motion;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// The stunt park's note on its platforms: how many have been stopped, and, once the player's car has been
/// pinned by one (a platform holds whatever touches it), that a restart frees it.
/// </summary>
public sealed class ParkedNotice : Component
{
    public Text? Count;
    public SceneObject? Parked;

    private readonly List<UpDownMove> platforms = new();
    private int shown = -1;

    protected override void Started() => Scene.FindAll(platforms);

    protected override void Tick()
    {
        var stopped = 0;
        foreach (var p in platforms)
            if (p.speed == 0f)
                stopped++;
        if (Count is not null && stopped != shown)
        {
            shown = stopped;
            Count.Value = "Platforms stopped " + stopped + "/" + platforms.Count;
        }

        var car = FindWithTag(Tags.Car)?.GetComponent<RigidBody>();
        Parked?.SetActive(car is not null && car.Constraints == (BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation));
    }
}
