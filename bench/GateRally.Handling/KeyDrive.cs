using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>
/// A drive of City level 1 by keys alone, written as an input script for the program's --input: the autopilot
/// decides each step, but the car only ever gets what four keys can say (W, S, A, D: on or off, steering and
/// throttle spread over frames by a running error). Headless on the fixed 1/60 s clock, so the script replays
/// the same drive through the real program.
/// </summary>
internal static class KeyDrive
{
    /// <param name="flatOut">Drive as a new player does: the throttle held all the way, never the brake.</param>
    /// <param name="noBrake">Lift off for bends as the autopilot would, but never touch the brake.</param>
    public static int Run(string scriptPath, int level, bool flatOut = false, bool noBrake = false)
    {
        var course = LevelLoader.LoadCourse(Course.City)[level - 1];
        var path = course.Route;
        var along = 0f;
        var offFrames = 0;
        var firstOff = -1f;
        var widest = 0f;
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(level));
        Autopilot.Attach(host.Runtime);
        host.Start(CourseInfo.SceneIndex(Course.City));
        using var script = new StreamWriter(scriptPath);
        script.WriteLine($"# City level {level} driven by keys only: written by bench/GateRally.Handling --key-drive");
        var held = new Dictionary<string, bool> { ["W"] = false, ["S"] = false, ["A"] = false, ["D"] = false };
        float steerDebt = 0f, throttleDebt = 0f;
        var waited = 0;
        var maxSpeed = 0f;
        var (outcome, frames) = RunOutcome.StepUntilShown(host, 60 * 120, () =>
        {
            var car = host.Scene.FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
            if (car?.ExternalInput is { } wanted)
            {
                // Running errors: a key is down in a frame when the wanted amount owed so far reaches half a press.
                steerDebt += wanted.Steer;
                var steer = MathF.Abs(steerDebt) >= 0.5f ? MathF.Sign(steerDebt) : 0f;
                steerDebt -= steer;
                throttleDebt += wanted.Throttle;
                var throttle = throttleDebt >= 0.5f ? 1f : 0f;
                throttleDebt -= throttle;
                var brake = wanted.Brake > 0.3f ? 1f : 0f;
                if (flatOut)
                    (throttle, brake) = (1f, 0f);
                if (noBrake)
                    brake = 0f;
                var keys = new VehicleDriveInput(throttle, brake, steer);
                car.ExternalInput = keys;
                var now = new Dictionary<string, bool> { ["W"] = throttle > 0f, ["S"] = brake > 0f, ["A"] = steer < 0f, ["D"] = steer > 0f };
                foreach (var (key, down) in now)
                {
                    if (down == held[key])
                        continue;
                    if (waited > 0)
                        script.WriteLine($"wait {waited}");
                    waited = 0;
                    script.WriteLine($"key {(down ? "down" : "up")} {key}");
                    held[key] = down;
                }

                maxSpeed = MathF.Max(maxSpeed, car.SpeedKmh);
                // Off the road: further from the route's centre line than half the road's width.
                var p = car.Transform.Position;
                along = path.Project(p, along - 10f, along + 40f);
                var c = path.PointAt(along);
                var off = MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Z - c.Z) * (p.Z - c.Z)) - course.RoadWidth * 0.5f;
                widest = MathF.Max(widest, off);
                if (off > 0f)
                {
                    offFrames++;
                    if (firstOff < 0f)
                        firstOff = along;
                }
            }

            waited++;
        });

        script.WriteLine($"wait {waited + 60}");
        Console.WriteLine($"key drive of City level {level}{(flatOut ? ", flat out" : noBrake ? ", lifting but never braking" : "")}: {outcome} after {frames / 60f:0.0} s, top {maxSpeed:0} km/h, " +
            $"off the road {offFrames / 60f:0.0} s (first at {firstOff:0} m of {path.Length:0} m, at most {MathF.Max(widest, 0f):0.0} m beyond the edge); script {scriptPath} ({frames} frames)");
        return outcome == RunOutcome.Complete ? 0 : 1;
    }
}

internal static class Bends
{
    /// <summary>The tightest bends of a City level's route: distance along it and radius, metres.</summary>
    public static void Print(int level)
    {
        var path = LevelLoader.LoadCourse(Course.City)[level - 1].Route;
        for (var s = 0f; s < path.Length; s += 10f)
        {
            var k = path.CurvatureAt(s, 10f);
            if (k > 1f / 150f)
                Console.WriteLine($"  {s,5:0} m: radius {1f / k,5:0} m");
        }
    }
}
