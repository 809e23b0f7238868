using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>The car driven into a long wall at set angles: what speed and heading it keeps.</summary>
internal static class Impacts
{
    public readonly record struct Result(float SpeedBefore, float SpeedAfter, float HeadingToWall, int Impacts, float Shake, float Gap);

    /// <summary>At <paramref name="kmh"/>, the wall <paramref name="angleDeg"/> off the car's heading (90 is head on);
    /// speed and the angle between heading and wall half a second after the first touch, throttle held.</summary>
    public static Result Hit(VehicleTuning tuning, float kmh, float angleDeg)
    {
        var scenes = new SceneList().Add(0, "Wall", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000), Friction = 0.9f });
            // A building-like wall 60 m ahead, turned so the car meets it at the angle.
            var wall = scene.CreateObject("Wall");
            var a = angleDeg * MathF.PI / 180f;
            wall.Transform.Position = new Vector3(0, 5, 60f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f - a);
            wall.AddComponent(new BoxCollider { Size = new Vector3(400, 10, 4), Friction = GateRally.Game.World.WorldKit.SolidFriction });
            var car = VehicleDrive.BuildStandard(scene, "Car", new Colour(200, 40, 40), tuning);
            car.Transform.Position = new Vector3(0, 0.2f, -400);
            var cam = scene.CreateObject("Camera");
            cam.AddComponent(new FollowCamera());
        });
        using var host = new HeadlessHost(scenes).Start(0);
        host.StepSeconds(1);
        var car = host.Scene.FindFirst<VehicleDrive>()!;
        var cam = host.Scene.FindFirst<FollowCamera>()!;
        car.ExternalInput = new VehicleDriveInput(1, 0, 0);
        host.StepUntil(() => car.SpeedKmh >= kmh, 60 * 60);
        // Hold the speed until the wall.
        var before = car.SpeedKmh;
        var shake = 0f;
        for (var f = 0; f < 60 * 30 && car.ImpactCount == 0; f++)
        {
            before = car.SpeedKmh;
            car.ExternalInput = new VehicleDriveInput(car.SpeedKmh < kmh ? 1f : 0.3f, 0, 0);
            host.Step();
        }

        shake = cam.ShakeRemaining;
        host.StepSeconds(0.5f);
        var f2 = car.Transform.Forward;
        var wallDir = Vector3.Transform(Vector3.UnitX, host.Scene.Find("Wall")!.Transform.Rotation);
        var heading = MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(f2.X, 0, f2.Z)), wallDir)), 0f, 1f)) * 180f / MathF.PI;
        // How far the car's centre stands off the wall's face then, metres (half the car's length is touching).
        var wallObject = host.Scene.Find("Wall")!;
        var normal = Vector3.Transform(Vector3.UnitZ, wallObject.Transform.Rotation);
        var gap = MathF.Abs(Vector3.Dot(car.Transform.Position - wallObject.Transform.Position, normal)) - 2f;
        return new Result(before, car.SpeedKmh, heading, car.ImpactCount, shake, gap);
    }
}
