using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.World.Bodywork;

/// <summary>
/// The lines one body type is lofted from. Along the car z runs from the tail (−0.5) to the nose (+0.5) as a
/// fraction of its length; heights are metres above the road; widths are fractions of half the car's width.
/// </summary>
public sealed record BodyPlan
{
    /// <summary>Seen from the side: the top of the body (boot, rear glass, roof, windscreen, bonnet), (z, y).</summary>
    public required Vector2[] Top { get; init; }

    /// <summary>Seen from the side: where the lower body meets the glass or the bonnet's shoulder, (z, y).</summary>
    public required Vector2[] Belt { get; init; }

    /// <summary>Seen from above: half-width of the lower body, (z, fraction).</summary>
    public required Vector2[] Plan { get; init; }

    /// <summary>Height of the underside between the wheels, metres.</summary>
    public float Sill { get; init; } = 0.3f;

    /// <summary>Width of the roof over the width of the lower body.</summary>
    public float Tumblehome { get; init; } = 0.8f;

    /// <summary>Where the side windows run, the windscreen and the rear glass lie, (from z, to z).</summary>
    public required Vector2 SideGlass { get; init; }
    public required Vector2 Windscreen { get; init; }
    public Vector2? RearGlass { get; init; }

    /// <summary>A pickup's load bed: a dark cover between rails, (from z, to z).</summary>
    public Vector2? Bed { get; init; }

    /// <summary>0 none, 1 one broad stripe down the middle, 2 twin stripes.</summary>
    public int Stripes { get; init; }
    public Colour StripeColour { get; init; } = new(245, 245, 240);

    public bool Wing { get; init; }
    public bool RoofScoop { get; init; }
    public bool BonnetScoop { get; init; }

    /// <summary>A bar of extra lamps on the bonnet's front edge (rally).</summary>
    public bool LightPod { get; init; }

    /// <summary>How much the arches stand above the tyre, metres (a sports car's hug it).</summary>
    public float ArchGap { get; init; } = 0.07f;

    /// <summary>The piecewise-linear value of a line at <paramref name="z"/>, held flat beyond its ends.</summary>
    public static float At(Vector2[] line, float z)
    {
        if (z <= line[0].X)
            return line[0].Y;
        for (var i = 1; i < line.Length; i++)
        {
            if (z <= line[i].X)
            {
                var a = line[i - 1];
                var b = line[i];
                var t = b.X > a.X ? (z - a.X) / (b.X - a.X) : 1f;
                return a.Y + (b.Y - a.Y) * t;
            }
        }

        return line[^1].Y;
    }

    /// <summary>
    /// Fleet vehicle <paramref name="index"/>'s body, made afresh on each call: each game holds its own
    /// (their lines are arrays), and the renderer knows a body by its model's name.
    /// </summary>
    public static BodyPlan ForFleet(int index) => index switch
    {
        // Hatchback: short, a tall roof that ends in a steep hatch at the square tail.
        0 => new()
        {
            Top = [new(-0.5f, 1.04f), new(-0.44f, 1.44f), new(0.02f, 1.49f), new(0.21f, 1.02f), new(0.46f, 0.92f), new(0.5f, 0.84f)],
            Belt = [new(-0.5f, 0.96f), new(0.21f, 0.93f), new(0.5f, 0.78f)],
            Plan = [new(-0.5f, 0.9f), new(-0.45f, 0.98f), new(0.4f, 0.99f), new(0.5f, 0.9f)],
            SideGlass = new(-0.41f, 0.17f), Windscreen = new(0.02f, 0.21f), RearGlass = new(-0.5f, -0.44f),
        },
        // Sedan: three boxes: bonnet, a long glasshouse, a boot.
        1 => new()
        {
            Top = [new(-0.5f, 0.96f), new(-0.44f, 1.02f), new(-0.3f, 1.04f), new(-0.15f, 1.4f), new(0.08f, 1.42f), new(0.26f, 1.0f), new(0.46f, 0.92f), new(0.5f, 0.82f)],
            Belt = [new(-0.5f, 0.9f), new(0.26f, 0.94f), new(0.5f, 0.76f)],
            Plan = [new(-0.5f, 0.9f), new(-0.44f, 0.98f), new(0.42f, 0.98f), new(0.5f, 0.88f)],
            SideGlass = new(-0.14f, 0.09f), Windscreen = new(0.08f, 0.26f), RearGlass = new(-0.3f, -0.15f),
        },
        // Pickup: tall, a cab forward of a long load bed.
        2 => new()
        {
            Top = [new(-0.5f, 1.18f), new(-0.1f, 1.18f), new(-0.085f, 1.86f), new(0.12f, 1.88f), new(0.24f, 1.22f), new(0.47f, 1.14f), new(0.5f, 1.04f)],
            Belt = [new(-0.5f, 1.1f), new(0.24f, 1.12f), new(0.5f, 1.0f)],
            Plan = [new(-0.5f, 0.96f), new(0.44f, 0.99f), new(0.5f, 0.92f)],
            Sill = 0.4f, Tumblehome = 0.86f,
            SideGlass = new(-0.07f, 0.11f), Windscreen = new(0.12f, 0.24f), RearGlass = new(-0.1f, -0.085f), Bed = new(-0.5f, -0.1f),
        },
        // Sports car: low and wide, a long bonnet, a fastback and a wing.
        3 => new()
        {
            Top = [new(-0.5f, 0.88f), new(-0.42f, 0.93f), new(-0.3f, 0.97f), new(-0.1f, 1.2f), new(0.02f, 1.22f), new(0.17f, 0.96f), new(0.46f, 0.8f), new(0.5f, 0.7f)],
            Belt = [new(-0.5f, 0.82f), new(0.17f, 0.86f), new(0.5f, 0.64f)],
            Plan = [new(-0.5f, 0.86f), new(-0.36f, 1.0f), new(0.3f, 0.97f), new(0.5f, 0.8f)],
            Sill = 0.24f, Tumblehome = 0.72f, ArchGap = 0.05f,
            SideGlass = new(-0.13f, 0.11f), Windscreen = new(0.02f, 0.17f), RearGlass = new(-0.28f, -0.1f), Wing = true,
        },
        // Van: one tall box nearly the whole length, a short nose and an upright windscreen.
        4 => new()
        {
            Top = [new(-0.5f, 1.98f), new(-0.47f, 2.04f), new(0.27f, 2.04f), new(0.37f, 1.2f), new(0.47f, 1.08f), new(0.5f, 0.98f)],
            Belt = [new(-0.5f, 1.06f), new(0.37f, 1.06f), new(0.5f, 0.92f)],
            Plan = [new(-0.5f, 0.95f), new(-0.46f, 0.99f), new(0.42f, 0.99f), new(0.5f, 0.9f)],
            Tumblehome = 0.93f,
            SideGlass = new(-0.3f, 0.36f), Windscreen = new(0.27f, 0.37f),
        },
        // Rally car: a low hatch with a roof scoop, a wing, a stripe and a pod of lamps.
        5 => new()
        {
            Top = [new(-0.5f, 0.98f), new(-0.4f, 1.28f), new(0.0f, 1.32f), new(0.2f, 0.96f), new(0.46f, 0.88f), new(0.5f, 0.78f)],
            Belt = [new(-0.5f, 0.92f), new(0.2f, 0.9f), new(0.5f, 0.74f)],
            Plan = [new(-0.5f, 0.92f), new(-0.42f, 1.0f), new(0.4f, 1.0f), new(0.5f, 0.9f)],
            SideGlass = new(-0.38f, 0.17f), Windscreen = new(0.02f, 0.2f), RearGlass = new(-0.5f, -0.41f),
            Stripes = 1, StripeColour = new(240, 190, 30), Wing = true, RoofScoop = true, LightPod = true,
        },
        // Muscle car: a long bonnet with a scoop, a short deck, twin stripes nose to tail.
        _ => new()
        {
            Top = [new(-0.5f, 0.98f), new(-0.42f, 1.02f), new(-0.26f, 1.03f), new(-0.16f, 1.32f), new(0.02f, 1.34f), new(0.14f, 1.0f), new(0.46f, 0.96f), new(0.5f, 0.86f)],
            Belt = [new(-0.5f, 0.94f), new(0.14f, 0.94f), new(0.5f, 0.84f)],
            Plan = [new(-0.5f, 0.94f), new(-0.44f, 0.99f), new(0.44f, 0.99f), new(0.5f, 0.95f)],
            SideGlass = new(-0.15f, 0.12f), Windscreen = new(0.02f, 0.14f), RearGlass = new(-0.26f, -0.16f),
            Stripes = 2, BonnetScoop = true,
        },
    };
}
