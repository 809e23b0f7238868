using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Tools;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Courses;

/// <summary>The follow camera never ends up inside a wall or a building while a level is driven by keys.</summary>
public class CameraClearTests
{
    /// <summary>How far inside a solid box the camera may be, metres: none, beyond the near plane's reach.</summary>
    private const float NearPlane = 0.1f;

    [Theory]
    [InlineData(Course.City, 1)]
    [InlineData(Course.City, 8)]
    [InlineData(Course.Stunt, 1)]
    public void DrivenByKeys_TheCameraStaysOutOfEverySolid(Course course, int level)
    {
        using var host = LevelCheck.StartLevel(course, level, byKeys: true);
        var boxes = Walls(host.Scene);
        var camera = host.Scene.FindFirst<FollowCamera>()!;
        var inside = new List<string>();
        RunOutcome.StepUntilShown(host, 60 * 120, () => NoteInside(host, camera, boxes, inside));
        Assert.True(inside.Count == 0, $"the camera went inside solids {inside.Count} times: {string.Join("; ", inside.Take(5))}");
    }

    /// <summary>
    /// A player who crashes: set down 25 m from the nearest building facing it at an angle, flat out into it, then
    /// reversing and steering away and into it again. Every frame the camera is outside every wall and building.
    /// </summary>
    [Theory]
    [InlineData(Course.City, 1, 0f)]
    [InlineData(Course.City, 8, 0f)]
    [InlineData(Course.City, 11, -45f)]
    [InlineData(Course.City, 5, 0f)]
    [InlineData(Course.City, 14, 10f)]
    public void DrivenIntoWalls_TheCameraStaysOutOfEverySolid(Course course, int level, float angle)
    {
        using var host = LevelCheck.StartLevel(course, level, _ => { });
        host.Step(5);
        var boxes = Walls(host.Scene);
        var camera = host.Scene.FindFirst<FollowCamera>()!;
        var carObject = host.Scene.FindWithTag(Tags.Car)!;
        var car = carObject.GetComponent<VehicleDrive>()!;
        var start = carObject.Transform.Position;
        var building = boxes.Where(b => Extent(b) is { X: > 4f, Y: > 4f, Z: > 4f }).MinBy(b => Vector3.DistanceSquared(Middle(b), start))!;
        var middle = Middle(building);
        var away = Vector3.Normalize(new Vector3(start.X - middle.X, 0f, start.Z - middle.Z));
        var reach = MathF.Max(Extent(building).X, Extent(building).Z) * 0.5f + 25f;
        // Facing the building, turned by the case's angle so the hit is head-on or glancing.
        var yaw = MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI + angle;
        carObject.GetComponent<RigidBody>()!.Teleport(new Vector3(middle.X, start.Y, middle.Z) + away * reach, Transform.Yaw(yaw));

        var inside = new List<string>();
        var input = host.Runtime.Input;
        for (var round = 0; round < 2; round++)
        {
            input.Throttle = 1f;
            input.Brake = 0f;
            input.Steer = 0f;
            Check(host, camera, boxes, inside, 60 * 4);
            input.Throttle = 0f;
            input.Brake = 1f;
            input.Steer = round == 0 ? -0.8f : 0.8f;
            Check(host, camera, boxes, inside, 60 * 2);
        }

        input.Brake = 0f;
        Assert.True(car.WallHits >= 1, $"the drive meant to crash into {building.SceneObject.Name} hit no wall");
        Assert.True(inside.Count == 0, $"the camera went inside solids {inside.Count} times: {string.Join("; ", inside.Take(5))}");
    }

    private static Vector3 Middle(BoxCollider b) => Vector3.Transform(b.Centre, b.SceneObject.Transform.WorldMatrix);

    private static Vector3 Extent(BoxCollider b)
    {
        Matrix4x4.Decompose(b.SceneObject.Transform.WorldMatrix, out var scale, out _, out _);
        return b.Size * scale;
    }

    private static List<BoxCollider> Walls(Scene scene)
    {
        var boxes = new List<BoxCollider>();
        scene.FindAll(boxes);
        // The car's own box and anything that moves on its own are not walls.
        boxes.RemoveAll(b => b.IsTrigger || b.AttachedBody is { IsKinematic: false } || OnAVehicle(b.SceneObject));
        return boxes;
    }

    private static void Check(Engine.Hosting.HeadlessHost host, FollowCamera camera, List<BoxCollider> boxes, List<string> inside, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            NoteInside(host, camera, boxes, inside);
        }
    }

    /// <summary>Notes each solid the camera is inside this frame, with the time and how deep.</summary>
    private static void NoteInside(Engine.Hosting.HeadlessHost host, FollowCamera camera, List<BoxCollider> boxes, List<string> inside)
    {
        var p = camera.Transform.Position;
        foreach (var b in boxes)
            if (b.IsAlive && Depth(b, p) > NearPlane)
                inside.Add($"{host.Runtime.Clock.FrameCount / 60f:0.0} s in {b.SceneObject.Name} by {Depth(b, p):0.00} m");
    }

    private static bool OnAVehicle(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.GetComponent<VehicleDrive>() is not null)
                return true;
        return false;
    }

    /// <summary>How deep <paramref name="p"/> is inside the box, metres; negative outside.</summary>
    private static float Depth(BoxCollider box, Vector3 p)
    {
        var t = box.SceneObject.Transform;
        Matrix4x4.Invert(t.WorldMatrix, out var toLocal);
        var local = Vector3.Transform(p, toLocal) - box.Centre;
        var half = box.Size * 0.5f;
        Matrix4x4.Decompose(t.WorldMatrix, out var scale, out _, out _);
        return MathF.Min(MathF.Min((half.X - MathF.Abs(local.X)) * scale.X, (half.Y - MathF.Abs(local.Y)) * scale.Y), (half.Z - MathF.Abs(local.Z)) * scale.Z);
    }
}
