/*
 * Entry point that picks one job from the command line. The switches are tested in a fixed order,
 * and the first that matches with its arguments present runs alone and ends the program. With none
 * of them, the full report follows: speed and circle tables from `Measure`, wall hits from
 * `Impacts`, key steering from `Steering`, then the level runs.
 */
using System.Globalization;
using GateRally.Game.Play;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>
/// Measures the handling headless: top speed per surface, and the turning circle at full lock at set speeds,
/// for the standard car and every vehicle of the fleet. Prints plain tables; no window, no timing.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The table's heading in `Main` spells these speeds out by hand, so a change here needs the
    /// same change there.
    /// </summary>
    private static readonly float[] Speeds = [60f, 100f, 140f];

    private static int Main(string[] args)
    {
        // Interpolated strings format by the current culture, so this keeps the decimal point the
        // same on every machine. The default covers threads started later, the next line this one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // A switch that lacks its value is passed over, so `--shots` as the last argument falls
        // through to the tests below.
        var shot = Array.IndexOf(args, "--shots");
        if (shot >= 0 && shot + 1 < args.Length)
            return Shots.Run(args[shot + 1]);
        var keys = Array.IndexOf(args, "--key-drive");
        // Level 1 is fixed here. The exit code comes from the drive: 0 when the level was
        // completed, otherwise 1.
        if (keys >= 0 && keys + 1 < args.Length)
            return KeyDrive.Run(args[keys + 1], 1, args.Contains("--flat-out"), args.Contains("--no-brake"));
        if (args.Contains("--bends"))
        {
            Bends.Print(1);
            return 0;
        }

        var trace = Array.IndexOf(args, "--trace");
        // Two values must follow, as in `--trace city 3`. The course name may be in any case, but
        // an unknown name or a level that isn't a number throws.
        if (trace >= 0 && trace + 2 < args.Length)
        {
            // The keyboard driver is the default; `--analogue` turns it off.
            LevelTrace.Print(Enum.Parse<GateRally.Game.Core.Course>(args[trace + 1], true), int.Parse(args[trace + 2], CultureInfo.InvariantCulture), !args.Contains("--analogue"));
            return 0;
        }

        if (args.Contains("--levels"))
        {
            Levels.Print();
            return 0;
        }

        var all = args.Contains("--fleet");
        Console.WriteLine("turning circle = diameter of the path at full lock, speed held; heading = degrees turned after 1 s of full lock from straight");
        Console.WriteLine();
        Console.WriteLine("vehicle        top km/h by surface                      | circle m (heading °) at 60 / 100 / 140 km/h");
        var header = string.Join(" ", Track.Surfaces.Select(s => s.PadLeft(7)));
        Console.WriteLine($"{"",-14} {header} |");
        var count = all ? VehicleFleet.Count : 1;
        for (var i = 0; i < count; i++)
        {
            var tuning = all ? VehicleFleet.Tunings[i] : VehicleTuning.Standard;
            var name = all ? VehicleFleet.Names[i] : "Standard";
            // `Select` is lazy: the drives for this row, here and in `circles`, only run when the
            // `string.Join` calls below read them. Enumerating either sequence a second time would
            // repeat its measurements.
            var tops = Track.Surfaces.Select(s => Measure.TopSpeed(tuning, s).ToString("0", CultureInfo.InvariantCulture).PadLeft(7));
            var circles = Speeds.Select(v =>
            {
                var r = Measure.Circle(tuning, v);
                // `Measure.Circle` gives null for a speed the car can't reach: with a top speed of
                // 120 km/h the limit is 118.8, so the 140 column shows dashes. The dashed cell is
                // 12 characters wide like a filled one, which keeps the columns aligned.
                return r is { } c ? $"{c.Diameter,6:0} ({c.HeadingAfterOneSecond,3:0})" : "     — (  —)";
            });
            Console.WriteLine($"{name,-14} {string.Join(" ", tops)} | {string.Join("  ", circles)}");
        }

        var fast = Measure.Circle(VehicleTuning.Standard, 115f);
        Console.WriteLine($"standard car at 115 km/h on road: circle {fast?.Diameter:0} m, heading {fast?.HeadingAfterOneSecond:0}° after 1 s of full lock");
        Console.WriteLine();
        Console.WriteLine("wall hit at 100 km/h, standard car: angle between heading and wall -> km/h 0.5 s after the touch, heading off the wall after, impacts, camera shake left");
        // Degrees between the car's heading and the wall, from a graze at 10 to head on at 90.
        foreach (var angle in new[] { 10f, 20f, 35f, 60f, 90f })
        {
            var r = Impacts.Hit(VehicleTuning.Standard, 100f, angle);
            Console.WriteLine($"  {angle,3:0}°  {r.SpeedBefore,5:0} -> {r.SpeedAfter,5:0} km/h, heading {r.HeadingToWall,4:0}° off the wall, impacts {r.Impacts}, shake {r.Shake:0.00} s, centre {r.Gap:0.0} m off the wall");
        }

        Console.WriteLine();
        PrintSteering();
        // `--no-levels` leaves out only this last part; the tables above are still printed.
        if (!args.Contains("--no-levels"))
        {
            Console.WriteLine();
            Levels.Print();
        }

        return 0;
    }

    private static readonly float[] YawSpeeds = [40f, 60f, 80f, 100f, 115f, 140f];

    private static void PrintSteering()
    {
        var car = VehicleTuning.Standard;
        Console.WriteLine("steering by keys, standard car on road, speed held by the pedals");
        // A null yaw rate prints as a dash, so the row keeps one entry per speed.
        Console.WriteLine("  yaw rate at full lock, °/s (steady, third second): " + string.Join("  ", YawSpeeds.Select(v =>
            $"{v:0} km/h {(Steering.YawRate(car, v) is { } r ? r.ToString("0", CultureInfo.InvariantCulture) : "—")}")));
        // Picks the fleet's fourth vehicle by position, so reordering the fleet changes which car
        // is compared, and fewer than four entries would throw.
        var fast = VehicleFleet.Tunings[3];
        Console.WriteLine($"  the same for the {VehicleFleet.Names[3]} ({fast.TopSpeedKmh:0} km/h):   " + string.Join("  ", YawSpeeds.Select(v =>
            $"{v:0} km/h {(Steering.YawRate(fast, v) is { } r ? r.ToString("0", CultureInfo.InvariantCulture) : "—")}")));
        // Each row measures two separate taps, 100 ms and 200 ms, to show how the heading grows
        // with the length of the press.
        foreach (var v in new[] { 60f, 100f })
            Console.WriteLine($"  100 ms tap at {v:0} km/h: heading {Steering.Tap(car, v, 100f):0.0}° (200 ms tap {Steering.Tap(car, v, 200f):0.0}°)");
        foreach (var v in new[] { 60f, 100f })
        {
            // When no result comes back, `lc` is null and the figures print as blanks instead of
            // throwing.
            var lc = Steering.LaneChange(car, v, 300f);
            Console.WriteLine($"  lane change at {v:0} km/h (300 ms right, 300 ms left): step {lc?.Step:0.0} m, heading left {lc?.Heading:0.0}°, settles {lc?.Settle:0.00} s after letting go");
        }
    }
}
