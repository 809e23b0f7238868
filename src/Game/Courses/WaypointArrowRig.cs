using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Play.Motion;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// The arrow that floats ahead of the player's car and swings towards the level's target: the visible
/// object "WaypointArrow" and, apart from it, the controller that turns it and keeps it in front of the car.
/// </summary>
public static class WaypointArrowRig
{
    private static readonly Colour ArrowColour = new(255, 196, 40);
    private static readonly Colour ArrowEdge = new(200, 90, 20);

    public static SceneObject Build(Scene scene)
    {
        var arrow = scene.CreateObject("WaypointArrow");
        // A solid, lit arrowhead with depth (its sides shade darker than its top), on a child that is tipped
        // towards the camera, so it reads as a pointer and not a bar from the chase camera.
        var chevron = arrow.CreateChild("Chevron");
        chevron.AddComponent(new ShapeView { Kind = ShapeKind.Chevron, Size = new Vector3(2.1f, 0.45f, 2.3f), Colour = ArrowColour });
        var keel = chevron.CreateChild("Keel");
        keel.AddComponent(new ShapeView { Kind = ShapeKind.Chevron, Size = new Vector3(1.5f, 0.12f, 1.6f), Centre = new Vector3(0f, -0.28f, -0.25f), Colour = ArrowEdge });

        var control = scene.CreateObject("Waypoint");
        control.AddComponent(new NextGateTarget());
        control.AddComponent(new WaypointArrow());
        control.AddComponent(new FloatAhead { Arrow = arrow });
        control.AddComponent(new ChevronTilt { Chevron = chevron });
        return arrow;
    }
}

/// <summary>Keeps an object a little ahead of and above the player's car (tag "Car"), every frame.</summary>
public sealed class FloatAhead : Component
{
    public SceneObject? Arrow;

    /// <summary>Metres in front of the car's centre, and above it.</summary>
    public float Ahead = 7.5f;

    public float Height = 2f;

    protected override void LateTick()
    {
        var car = FindWithTag(Tags.Car);
        if (Arrow is null || car is null)
            return;
        var f = car.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Arrow.Transform.Position = car.Transform.Position + flat * Ahead + new Vector3(0f, Height, 0f);
    }
}
