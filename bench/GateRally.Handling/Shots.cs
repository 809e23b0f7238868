using System.Numerics;
using GateRally.Desktop.Hosting;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.World;
using GateRally.Vehicles;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Handling;

/// <summary>
/// Pictures of the effects at a chosen moment: the scene is stepped on the fixed 1/60 s clock (so the moment
/// is the same every run), then drawn once by the game's renderer into a window and saved as a PNG.
/// </summary>
internal static class Shots
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "handling shots");
        try
        {
            using var renderer = new SceneRenderer();
            Take(renderer, Path.Combine(folder, "sparks.png"), angle: 25f, surface: SurfaceKind.Grass, untilImpact: true);
            Take(renderer, Path.Combine(folder, "dust.png"), angle: 0f, surface: SurfaceKind.Sand, untilImpact: false);
        }
        finally
        {
            CloseWindow();
        }

        return 0;
    }

    private static void Take(SceneRenderer renderer, string path, float angle, SurfaceKind surface, bool untilImpact)
    {
        var scenes = new SceneList().Add(0, "Shot", scene =>
        {
            Looks.Day(scene);
            WorldKit.Ground(scene, null, Vector3.Zero, new Vector2(1200f), surface == SurfaceKind.Sand ? WorldKit.Sand : WorldKit.Grass, surface);
            if (untilImpact)
                WorldKit.Building(scene, null, new Vector3(-6f, 0f, 40f), new Vector3(60f, 14f, 10f), WorldKit.Concrete, 90f - angle);
            var car = VehicleDrive.BuildStandard(scene, "Car", new Colour(222, 72, 52));
            car.Transform.Position = new Vector3(0f, 0.2f, -200f);
            var cam = scene.CreateObject("Camera");
            cam.AddComponent(new FollowCamera());
        });
        using var host = new HeadlessHost(scenes).Start(0);
        host.StepSeconds(1f);
        var car = host.Scene.FindFirst<VehicleDrive>()!;
        car.ExternalInput = new VehicleDriveInput(1f, 0f, 0f);
        if (untilImpact)
        {
            host.StepUntil(() => car.ImpactCount > 0, 60 * 60);
            host.Step(16);
            // Seen from the open side, a little ahead: the contact is at the car's front corner.
            var cam = host.Scene.FindFirst<FollowCamera>()!;
            cam.Enabled = false;
            var t = car.Transform;
            var at = t.Position + t.Forward * 2.2f + Vector3.UnitY * 0.6f;
            var eye = t.Position + t.Forward * 4f + t.Right * 3f + Vector3.UnitY * 7f;
            cam.Transform.Position = eye;
            cam.Transform.Rotation = Look(at - eye);
        }
        else
        {
            host.StepSeconds(8f);
        }

        host.Step();
        var sparks = 0;
        foreach (var p in car.Effects!.Live)
        {
            if (!p.Glows)
                continue;
            sparks++;
        }
        Console.WriteLine($"{Path.GetFileName(path)}: {car.SpeedKmh:0} km/h on {car.Surface}, {car.Effects.Count} particles ({sparks} sparks), impacts {car.ImpactCount}");
        BeginDrawing();
        ClearBackground(Color.Black);
        renderer.Draw(host.Scene, 1280, 720);
        ScreenshotFiles.Capture(path);
        EndDrawing();
    }

    /// <summary>Rotation whose +Z looks along the direction, +Y as near world up as it can.</summary>
    private static Quaternion Look(Vector3 direction)
    {
        var z = Vector3.Normalize(direction);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
    }
}
