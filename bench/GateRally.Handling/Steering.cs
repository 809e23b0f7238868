using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>How the steering answers keys: yaw rate at full lock, a short tap, and a lane change.</summary>
internal static class Steering
{
    /// <summary>Yaw rate at full right lock held for 3 s with the pedals keeping the speed, degrees a second
    /// over the last second; null when the car cannot reach the speed.</summary>
    public static float? YawRate(VehicleTuning tuning, float kmh)
    {
        using var t = AtSpeed(tuning, kmh);
        if (t is null)
            return null;
        var yaw = new Heading(t.Car);
        var atTwo = 0f;
        for (var f = 1; f <= 3 * 60; f++)
        {
            Hold(t, kmh, 1f);
            yaw.Update();
            if (f == 2 * 60)
                atTwo = yaw.Turned;
        }

        return MathF.Abs(yaw.Turned - atTwo);
    }

    /// <summary>Heading change, degrees, 2 s after the steer key was tapped for <paramref name="tapMs"/> at speed.</summary>
    public static float? Tap(VehicleTuning tuning, float kmh, float tapMs)
    {
        using var t = AtSpeed(tuning, kmh);
        if (t is null)
            return null;
        var yaw = new Heading(t.Car);
        var tap = (int)MathF.Round(tapMs / 1000f * 60f);
        for (var f = 0; f < 2 * 60; f++)
        {
            Hold(t, kmh, f < tap ? 1f : 0f);
            yaw.Update();
        }

        return MathF.Abs(yaw.Turned);
    }

    /// <summary>
    /// A lane change by keys at speed: right for <paramref name="holdMs"/>, left as long, then hands off.
    /// Returns the sideways step made by the time it settles (m), the heading left over (degrees) and the seconds
    /// from letting go until the yaw rate stays under 1°/s.
    /// </summary>
    public static (float Step, float Heading, float Settle)? LaneChange(VehicleTuning tuning, float kmh, float holdMs)
    {
        using var t = AtSpeed(tuning, kmh);
        if (t is null)
            return null;
        var car = t.Car;
        var start = car.Transform.Position;
        var right = car.Transform.Right;
        var hold = (int)MathF.Round(holdMs / 1000f * 60f);
        var yaw = new Heading(car);
        var calmSince = -1;
        var step = 0f;
        var heading = 0f;
        for (var f = 0; f < 4 * 60; f++)
        {
            Hold(t, kmh, f < hold ? 1f : f < 2 * hold ? -1f : 0f);
            var rate = yaw.Update() * 60f;
            if (f < 2 * hold)
                continue;
            if (MathF.Abs(rate) < 1f)
            {
                if (calmSince < 0)
                {
                    calmSince = f;
                    step = System.Numerics.Vector3.Dot(car.Transform.Position - start, right);
                    heading = yaw.Turned;
                }
            }
            else
            {
                calmSince = -1;
            }
        }

        return (step, heading, calmSince < 0 ? float.PositiveInfinity : (calmSince - 2 * hold) / 60f);
    }

    private static Track? AtSpeed(VehicleTuning tuning, float kmh)
    {
        if (kmh > tuning.TopSpeedKmh * 0.99f)
            return null;
        var t = Track.Create(tuning, "road");
        t.Car.ExternalInput = new VehicleDriveInput(1, 0, 0);
        if (t.Host.StepUntil(() => t.Car.SpeedKmh >= kmh, 60 * 60))
            return t;
        t.Dispose();
        return null;
    }

    private static void Hold(Track t, float kmh, float steer)
    {
        var error = (kmh - t.Car.SpeedKmh) / 10f;
        t.Car.ExternalInput = new VehicleDriveInput(Math.Clamp(0.5f + error * 2f, 0f, 1f), Math.Clamp(-error, 0f, 1f), steer);
        t.Host.Step();
    }

    /// <summary>The car's heading followed step by step, unwrapped, degrees.</summary>
    private sealed class Heading(VehicleDrive car)
    {
        private float last = Yaw(car);

        public float Turned { get; private set; }

        /// <summary>Degrees turned since the last update.</summary>
        public float Update()
        {
            var y = Yaw(car);
            var d = y - last;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            last = y;
            Turned += d;
            return d;
        }

        private static float Yaw(VehicleDrive car)
        {
            var f = car.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }
}
