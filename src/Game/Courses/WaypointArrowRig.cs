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
        // Shaft along +Z, the head two bars meeting at the tip; thick enough to read from the chase camera,
        // which sees it almost edge-on, and bright against any sky.
        arrow.AddComponent(new ShapeView { Size = new Vector3(0.5f, 0.32f, 2.2f), Centre = new Vector3(0f, 0f, -0.5f), Colour = ArrowColour, Emissive = true });
        foreach (var side in new[] { -1f, 1f })
        {
            var head = arrow.CreateChild(side < 0f ? "Head Right" : "Head Left");
            head.Transform.LocalPosition = new Vector3(side * 0.5f, 0f, 0.55f);
            head.Transform.LocalRotation = Transform.Yaw(side * 40f);
            head.AddComponent(new ShapeView { Size = new Vector3(0.42f, 0.34f, 1.6f), Colour = ArrowColour, Emissive = true });
        }

        arrow.AddComponent(new ShapeView { Size = new Vector3(0.3f, 0.1f, 1.8f), Centre = new Vector3(0f, -0.2f, -0.6f), Colour = ArrowEdge });

        var control = scene.CreateObject("Waypoint");
        control.AddComponent(new WaypointArrow());
        control.AddComponent(new FloatAhead { Arrow = arrow });
        return arrow;
    }
}

/// <summary>Keeps an object a little ahead of and above the player's car (tag "Car"), every frame.</summary>
public sealed class FloatAhead : Component
{
    public SceneObject? Arrow;

    /// <summary>Metres in front of the car's centre, and above it.</summary>
    public float Ahead = 8f;

    public float Height = 1.4f;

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
