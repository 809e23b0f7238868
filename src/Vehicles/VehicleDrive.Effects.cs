using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Dust puffs per second from each rear wheel per m/s of its speed over a dusty surface.</summary>
    private const float DustPerMetre = 0.9f;

    /// <summary>Below this wheel speed over the ground, m/s, no dust rises.</summary>
    private const float DustSpeed = 3f;

    private ParticleField? effects;
    private readonly float[] dustDue = new float[4];   // puffs owed per wheel, carried between steps

    /// <summary>The particles this vehicle throws (dust, sparks); null when it was built without them.</summary>
    public ParticleField? Effects => effects;

    private static Colour DustColour(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Sand => new Colour(190, 160, 112, 190),
        SurfaceKind.Dirt => new Colour(140, 110, 80, 190),
        _ => new Colour(130, 116, 84, 160),
    };

    /// <summary>Dust behind each rear wheel on a dusty surface, more the faster it rolls. Per fixed step.</summary>
    private void EmitDust(float dt)
    {
        if (effects is null)
            return;
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            // Speed over the ground only: a car settling on its springs throws no dust.
            var over = w.ContactVelocity - w.ContactNormal * Vector3.Dot(w.ContactVelocity, w.ContactNormal);
            var speed = over.Length();
            if (w.Front || !w.Grounded || !w.Feel.Dusty || speed < DustSpeed)
            {
                dustDue[i] = 0f;
                continue;
            }

            dustDue[i] += DustPerMetre * speed * dt;
            while (dustDue[i] >= 1f)
            {
                dustDue[i] -= 1f;
                var up = 0.6f + 0.4f * effects.Jitter();
                effects.Emit(new Particle
                {
                    Position = w.ContactPoint + new Vector3(effects.Jitter() * 0.3f, 0.15f, effects.Jitter() * 0.3f),
                    // Thrown up and a little back, left behind by the car.
                    Velocity = -over * 0.15f + new Vector3(effects.Jitter() * 1.2f, 1.2f * up, effects.Jitter() * 1.2f),
                    Life = 0.9f + 0.3f * effects.Jitter(),
                    Size = 0.45f,
                    Grow = 1.6f,
                    Colour = DustColour(w.Surface),
                    Gravity = -0.05f,
                });
            }
        }
    }

    /// <summary>A burst of sparks at a hard contact, more for a harder hit, flying off along the surface.</summary>
    private void EmitSparks(Vector3 point, Vector3 normal, float impulse)
    {
        if (effects is null)
            return;
        var n = Math.Clamp((int)(impulse / 500f), 14, 40);
        var v = Body?.Velocity ?? Vector3.Zero;
        var along = v - normal * Vector3.Dot(v, normal);
        // From the car's own skin nearest the contact (the reported point can lie inside the other shape), so
        // they rise in the gap between the car and what it struck.
        var inverse = Quaternion.Conjugate(Transform.Rotation);
        var local = Vector3.Transform(point - Transform.Position, inverse);
        var half = new Vector3(Tuning.Width * 0.5f, 0f, Tuning.Length * 0.5f);
        local = new Vector3(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, GroundClearance, GroundClearance + Tuning.BodyHeight), Math.Clamp(local.Z, -half.Z, half.Z));
        point = Transform.Position + Vector3.Transform(local, Transform.Rotation);
        for (var k = 0; k < n; k++)
        {
            var spread = new Vector3(effects.Jitter(), effects.Jitter() * 0.3f, effects.Jitter()) * 2f;
            spread -= normal * Vector3.Dot(spread, normal);
            effects.Emit(new Particle
            {
                Position = point,
                // Left behind along the surface and thrown up, clear of the car's body and of the wall.
                Velocity = along * 0.35f +
                    Vector3.UnitY * (3.5f + 2.5f * MathF.Abs(effects.Jitter())) + spread,
                Life = 0.45f + 0.15f * effects.Jitter(),
                Size = 0.4f,
                Grow = -0.45f,
                Colour = new Colour(255, (byte)(190 + 50 * MathF.Abs(effects.Jitter())), 90),
                Gravity = 1.2f,
                Glows = true,
            });
        }
    }
}
