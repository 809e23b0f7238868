using System.Numerics;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>The measured drives.</summary>
internal static class Measure
{
    public readonly record struct CircleResult(float Diameter, float HeadingAfterOneSecond);

    /// <summary>Speed after 45 s of full throttle on a straight of the surface, km/h.</summary>
    public static float TopSpeed(VehicleTuning tuning, string surface)
    {
        using var t = Track.Create(tuning, surface);
        t.Car.ExternalInput = new VehicleDriveInput(1, 0, 0);
        t.Host.StepSeconds(45);
        return t.Car.SpeedKmh;
    }

    /// <summary>
    /// Brings the car to <paramref name="kmh"/> on road, then holds full right lock with the pedals keeping the
    /// speed: the heading turned in the first second, and the path's diameter from the speed and yaw rate over
    /// the last two of six seconds. Null when the car cannot reach the speed.
    /// </summary>
    public static CircleResult? Circle(VehicleTuning tuning, float kmh)
    {
        if (kmh > tuning.TopSpeedKmh * 0.99f)
            return null;
        using var t = Track.Create(tuning, "road");
        var car = t.Car;
        car.ExternalInput = new VehicleDriveInput(1, 0, 0);
        if (!t.Host.StepUntil(() => car.SpeedKmh >= kmh, 60 * 60))
            return null;
        var start = Yaw(car);
        float heading = 0f;
        var frames = 6 * 60;
        var unwrapped = 0f;
        var last = start;
        var yawAt4 = 0f;
        for (var f = 1; f <= frames; f++)
        {
            var error = (kmh - car.SpeedKmh) / 10f;
            car.ExternalInput = new VehicleDriveInput(Math.Clamp(0.5f + error * 2f, 0f, 1f), Math.Clamp(-error, 0f, 1f), 1f);
            t.Host.Step();
            var y = Yaw(car);
            var d = y - last;
            if (d > MathF.PI) d -= 2 * MathF.PI;
            if (d < -MathF.PI) d += 2 * MathF.PI;
            unwrapped += d;
            last = y;
            if (f == 60)
                heading = MathF.Abs(unwrapped) * 180f / MathF.PI;
            if (f == 4 * 60)
                yawAt4 = unwrapped;
        }

        var rate = MathF.Abs(unwrapped - yawAt4) / 2f;   // rad/s
        var speed = car.Body!.Velocity.Length();
        return new CircleResult(rate > 1e-4f ? 2f * speed / rate : float.PositiveInfinity, heading);
    }

    private static float Yaw(VehicleDrive car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z);
    }
}
