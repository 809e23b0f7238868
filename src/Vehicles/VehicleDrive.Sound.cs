namespace GateRally.Vehicles;

/// <summary>
/// What the car's sound follows, read from the last fixed step (the sound only reads it, so it never feeds back
/// into the driving). <see cref="Slide"/> 0..1 is how hard the tyres slide sideways, on <see cref="SlideSurface"/>;
/// <see cref="Rough"/> 0..1 is how much of the car rolls over loose ground (<see cref="Ground"/>), at speed.
/// </summary>
public readonly record struct VehicleSoundState(
    float Rpm, float Load, int Gear, float Speed, float Slide, SurfaceKind SlideSurface, float Rough, SurfaceKind Ground);

public partial class VehicleDrive
{
    /// <summary>Slip past the tyre's peak, degrees, over which a slide goes from silent to its loudest.</summary>
    private const float SlideSpanDegrees = 14f;

    /// <summary>Below this speed over the ground, m/s, a tyre is heard neither sliding nor rolling.</summary>
    private const float QuietWheelSpeed = 2.5f;

    /// <summary>How loud a hit of this contact impulse sounds, 0.3 (a knock at <see cref="ImpactThreshold"/>) .. 1
    /// (six times the camera-shake impulse and up): the sound scales with the hit across the whole range a car meets,
    /// from a glancing scrape along a wall to a head-on crash.</summary>
    public float ImpactLoudness(float impulse)
    {
        var loudest = MathF.Max(6f * ShakeThreshold, ImpactThreshold + 1f);
        var share = (impulse - ImpactThreshold) / (loudest - ImpactThreshold);
        return float.IsFinite(share) ? 0.3f + 0.7f * Math.Clamp(share, 0f, 1f) : 0.3f;
    }

    /// <summary>The gear the box is in at the current road speed.</summary>
    public int Gear => GearBox.GearAt(ForwardSpeed, Tuning.TopSpeed);

    public VehicleSoundState SoundState
    {
        get
        {
            var slide = 0f;
            var slideSurface = SurfaceKind.Road;
            var rough = 0f;
            var grounded = 0;
            var ground = Surface;
            for (var i = 0; i < wheelCount; i++)
            {
                ref readonly var w = ref wheels[i];
                if (!w.Grounded)
                    continue;
                grounded++;
                var speed = w.ContactVelocity.Length();
                var moving = Math.Clamp((speed - QuietWheelSpeed) / 4f, 0f, 1f);
                // Past the peak the tyre lets go: that is what is heard, not the grip it builds up to it.
                var past = w.SlipAngle * 180f / MathF.PI - PeakSlipDegrees;
                var s = Math.Clamp(past / SlideSpanDegrees, 0f, 1f) * moving;
                if (s > slide)
                {
                    slide = s;
                    slideSurface = w.Surface;
                }

                if (w.Surface != SurfaceKind.Road)
                {
                    rough += moving;
                    if (ground == SurfaceKind.Road)
                        ground = w.Surface;
                }
            }

            return new VehicleSoundState(EngineRpmFraction, EngineLoad, Gear, SpeedKmh / 3.6f, slide, slideSurface,
                grounded == 0 ? 0f : rough / wheelCount, ground);
        }
    }
}
