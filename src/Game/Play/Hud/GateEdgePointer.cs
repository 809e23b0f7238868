using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// An arrow at the edge of the screen towards the next gate (or the finish) while it is out of the camera's
/// view: behind the car after a spin, round a sharp bend. Hidden while the gate is on the screen, when the
/// level is over and before a level is on. It only looks: the gate count is the vehicle's.
/// </summary>
public sealed class GateEdgePointer : Component
{
    /// <summary>Gap between the arrow's centre and the screen's edge, pixels of the 1280×720 layout.</summary>
    private const float EdgeGap = 46f;

    /// <summary>Aim at the middle of the gate's arch, not its foot on the road, metres up.</summary>
    private const float AimHeight = 2.8f;

    public Sketch? Screen;
    public SketchArrow? Arrow;

    private readonly RouteLookup routes = new();
    private VehicleController? car;
    private CameraView? camera;

    public static GateEdgePointer Build(SceneObject hud)
    {
        var sketch = Filled(hud, "GatePointer").AddComponent(new Sketch());
        var arrow = new SketchArrow { Length = 44f, Colour = new Colour(255, 196, 40), Outline = new Colour(20, 20, 28), OutlineWidth = 3f, Visible = false };
        sketch.Arrows.Add(arrow);
        return hud.AddComponent(new GateEdgePointer { Screen = sketch, Arrow = arrow });
    }

    protected override void LateTick()
    {
        if (Arrow is null)
            return;
        var route = routes.Find(this, out _);
        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        if (camera is not { IsAlive: true, IsActiveAndEnabled: true })
            camera = Scene.FindFirst<CameraView>();
        if (route is null || car is null || camera is null || LevelOutcome.IsComplete(this) || LevelOutcome.IsFailed(this))
        {
            Arrow.Visible = false;
            return;
        }

        var passed = car.currentlyPassed;
        var target = route.Path.PointAt(route.GoalAfter(passed)) + new Vector3(0f, AimHeight, 0f);
        var size = Runtime.Input.WindowSize;
        var edge = EdgePlace(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, size.Y > 0f ? size.X / size.Y : 16f / 9f, target);
        Arrow.Visible = edge is not null;
        if (edge is { } e)
        {
            Arrow.At = e.At;
            Arrow.Direction = e.Direction;
        }
    }

    /// <summary>
    /// Where on the screen's edge the pointer goes (fractions, y down) and which way it points (screen
    /// pixels), for a camera at <paramref name="eye"/> turned by <paramref name="rotation"/>; null when
    /// <paramref name="target"/> is in view.
    /// </summary>
    internal static (Vector2 At, Vector2 Direction)? EdgePlace(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, Vector3 target)
    {
        var d = target - eye;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Seen along +Z, +X is on the screen's left: the screen's right is forward × up.
        var right = Vector3.Cross(forward, up);
        var z = Vector3.Dot(d, forward);
        var x = Vector3.Dot(d, right);
        var y = Vector3.Dot(d, up);
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (z > 0.1f && MathF.Abs(x / (z * tanHalf * aspect)) <= 1f && MathF.Abs(y / (z * tanHalf)) <= 1f)
            return null;

        // Pixels of a 720-high screen: right and down. Behind the camera only the side matters.
        var h = 720f;
        var w = h * aspect;
        var dir = z > 0.1f ? new Vector2(x / (z * tanHalf * aspect) * w, -y / (z * tanHalf) * h) : new Vector2(x, 0f);
        if (dir.LengthSquared() < 1e-6f)
            dir = new Vector2(0f, 1f);
        dir = Vector2.Normalize(dir);
        var halfW = w * 0.5f - EdgeGap;
        var halfH = h * 0.5f - EdgeGap;
        var t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue);
        var at = new Vector2(w * 0.5f, h * 0.5f) + dir * t;
        return (new Vector2(at.X / w, at.Y / h), dir);
    }
}
