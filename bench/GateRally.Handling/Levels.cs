/*
 * Drives levels without a person at the controls and prints how they went. `Levels` runs the whole
 * set through `LevelCheck.RunLevel` and sums up the results, while `LevelTrace` starts one level
 * with `LevelCheck.StartLevel` and watches the car frame by frame through a callback. Both only
 * write to the console and return nothing, so a failed level shows in the text alone.
 */
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Tools;

namespace GateRally.Handling;

/// <summary>Every level of both courses driven by the keyboard driver: finished or not, time, wall contacts.</summary>
internal static class Levels
{
    public static void Print()
    {
        Console.WriteLine("keyboard driver (keys on or off, 200 ms reaction, 80 ms shortest press): every level");
        var finished = 0;
        var contacts = 0;
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
            {
                var r = LevelCheck.RunLevel(course, n, byKeys: true);
                if (r.Passed)
                    finished++;
                // Contacts count for failed levels too, so the total covers more than the finished
                // runs.
                contacts += r.Contacts;
                Console.WriteLine($"  {CourseInfo.SceneName(course),-12} {n,2}  {(r.Passed ? "finished" : r.Outcome),-9} {r.Seconds,6:0.0} s of {r.TimeLimit,3} s  wall contacts {r.Contacts}  {r.Failure}");
            }

        // The factor 2 stands for the two courses in the loop above; change both together.
        Console.WriteLine($"  {finished} of {2 * CourseInfo.LevelCount} finished in time, {contacts} wall contacts in all");
    }
}

/// <summary>One level by the keyboard driver, traced: the car's offset from the route's centre line every 10 m.</summary>
internal static class LevelTrace
{
    public static void Print(Course course, int level, bool byKeys)
    {
        using var host = LevelCheck.StartLevel(course, level, byKeys);
        var next = 0f;
        var worst = 0f;
        // The limit is 12000 frames, 200 s at 60 frames a second.
        var (outcome, frames) = RunOutcome.StepUntilShown(host, 60 * 200, () =>
        {
            var pilot = host.Scene.FindFirst<Autopilot>();
            var route = host.Scene.FindFirst<LevelRoute>();
            // Frames in which the pilot, its car or the route isn't there are skipped without a
            // row.
            if (pilot?.Car is not { } car || route is null)
                return;
            var p = car.Transform.Position;
            var c = route.Path.PointAt(pilot.Progress);
            var right = RoutePath.RightOf(route.Path.DirectionAt(pilot.Progress));
            // Signed sideways distance with height left out: positive is right of the centre line,
            // negative left.
            var off = System.Numerics.Vector3.Dot(new System.Numerics.Vector3(p.X - c.X, 0, p.Z - c.Z), right);
            // Compares sizes but keeps the sign, so -2.5 replaces 2.0 and the row still tells
            // which side.
            if (MathF.Abs(off) > MathF.Abs(worst))
                worst = off;
            // With `TRACE_FROM` set to a distance in metres, every tenth frame past it prints a
            // detailed line, six per second of game time. The value is parsed with a decimal point
            // whatever the system's language, and text that isn't a number throws.
            if (Environment.GetEnvironmentVariable("TRACE_FROM") is { } from && pilot.Progress > float.Parse(from, System.Globalization.CultureInfo.InvariantCulture) && host.Runtime.Clock.FrameCount % 10 == 0)
                Console.WriteLine($"    t {host.Runtime.Clock.FrameCount / 60f:0.00} s at {pilot.Progress:0.0} m  off {off:0.0}  up {car.Uprightness:0.00}  wheels {car.WheelsOnGround}  in {car.CurrentInput}  v {car.ForwardSpeed:0.0}");
            if (pilot.Progress >= next)
            {
                // The curvature floor of 1e-4 avoids a division by zero on straights and caps the
                // printed radius at 10000 m.
                Console.WriteLine($"  {pilot.Progress,6:0} m  {car.SpeedKmh,4:0} km/h  offset {worst,5:0.0} m  curvature r {1f / MathF.Max(route.Path.CurvatureAt(pilot.Progress, 10f), 1e-4f),5:0} m");
                // The mark moves by 10 m, not to the car's progress. A jump from 9 m to 35 m
                // therefore prints on successive frames until the mark has passed the car.
                // Clearing `worst` makes each row cover only the stretch since the previous one.
                next += 10f;
                worst = 0f;
            }
        });
        Console.WriteLine($"{outcome} after {frames / 60f:0.0} s");
    }
}
