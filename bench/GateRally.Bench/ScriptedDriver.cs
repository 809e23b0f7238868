using GateRally.Engine;
using GateRally.Vehicles;

namespace GateRally.Bench;

/// <summary>
/// The Free Drive drive: steady part throttle and a small sine of steering, counted in fixed steps so every
/// run is the same. From the start point it weaves about a metre either side of its lane up the avenue,
/// through the crossroads (about 170 m in the 15 s of a default run). State is per scene load.
/// </summary>
internal sealed class ScriptedDriver : Component
{
    /// <summary>Throttle 0..1: about 80 km/h after 15 s, still on the avenue.</summary>
    public const float Throttle = 0.4f;

    /// <summary>Steering amplitude (-1..1) and period in fixed steps (4 s).</summary>
    public const float SteerAmplitude = 0.1f;
    public const int SteerPeriodSteps = 240;

    private readonly List<VehicleDrive> found = new();
    private VehicleDrive? car;
    private int step;

    public VehicleDrive? Car => car;

    protected override void FixedTick()
    {
        if (car is not { IsAlive: true, IsActiveAndEnabled: true })
        {
            car = null;
            found.Clear();
            Scene.FindAll(found);
            foreach (var c in found)
                if (c.IsActiveAndEnabled)
                {
                    car = c;
                    break;
                }

            found.Clear();
            if (car is null)
                return;
        }

        var steer = SteerAmplitude * MathF.Sin(2f * MathF.PI * step / SteerPeriodSteps);
        car.ExternalInput = new VehicleDriveInput(Throttle, 0f, steer);
        step++;
    }
}
