using System.Numerics;
using GateRally.Engine.Physics;

namespace GateRally.Engine.Rendering;

/// <summary>One short-lived speck: world position and velocity (m/s), age and life (s), size (m) at birth and
/// its growth (m/s), colour (its alpha fades out over the life), the share of gravity it feels, and whether it
/// glows (sparks) or is lit like dust.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Grow;
    public Colour Colour;
    public float Gravity;
    public bool Glows;

    /// <summary>Size and colour now: grown by its age, its alpha faded by the share of life left.</summary>
    public readonly float SizeNow => Size + Grow * Age;

    public readonly Colour ColourNow => Colour.WithAlpha((byte)(Colour.A * Math.Clamp(1f - Age / Life, 0f, 1f)));
}

/// <summary>
/// A fixed pool of particles (dust, sparks) that the renderer draws as camera-facing sprites. Moves them on the
/// scaled clock once per frame, so they freeze with a pause; a full pool replaces its oldest. Allocates only
/// at creation. Visual only: nothing in the simulation reads it.
/// </summary>
public sealed class ParticleField : Component
{
    /// <summary>Most particles alive at once; drawing 200 sprites costs about 3 % of a frame here.</summary>
    public const int Capacity = 192;

    private readonly Particle[] items = new Particle[Capacity];
    private int count;
    private int replaceNext;
    private uint noise = 0x9E3779B9u;

    /// <summary>Air drag on every particle, per second.</summary>
    public float Drag { get; set; } = 2.5f;

    public int Count => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => items.AsSpan(0, count);

    public void Emit(in Particle p)
    {
        if (!(p.Life > 0f))
            return;
        if (count < Capacity)
        {
            items[count++] = p;
            return;
        }

        items[replaceNext] = p;
        replaceNext = (replaceNext + 1) % Capacity;
    }

    /// <summary>A repeatable value in -1..1 for spreading particles; a private sequence, so the game's random
    /// numbers are left alone.</summary>
    public float Jitter()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFF) / 32767.5f - 1f;
    }

    public void Clear() => count = 0;

    protected internal override void Tick()
    {
        var dt = Clock.Delta;
        if (!(dt > 0f) || count == 0)
            return;
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var gravity = Scene.Physics.Gravity;
        for (var i = 0; i < count;)
        {
            ref var p = ref items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                items[i] = items[--count];
                continue;
            }

            p.Velocity = p.Velocity * keep + gravity * (p.Gravity * dt);
            p.Position += p.Velocity * dt;
            i++;
        }

        if (replaceNext >= count)
            replaceNext = 0;
    }
}
