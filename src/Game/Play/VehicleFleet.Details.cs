using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public static partial class VehicleFleet
{
    private static readonly Colour Headlight = new(255, 248, 220);
    private static readonly Colour Trim = new(30, 30, 34);
    private static readonly Colour Stripe = new(245, 245, 240);
    private static readonly Colour Tint = new(34, 46, 62);
    private static readonly Colour Glass = new(78, 104, 132);

    /// <summary>Height of the body's underside above the vehicle's origin, metres (as the package builds it).</summary>
    private const float Clearance = 0.3f;

    /// <summary>Shapes every vehicle gets (lights, bumpers), then the ones that tell the kinds apart. Visual only.</summary>
    private static void AddDetails(SceneObject car, int index, VehicleTuning tuning)
    {
        var top = Clearance + tuning.BodyHeight;
        var front = tuning.Length * 0.5f;
        var w = tuning.Width;
        var lampY = Clearance + tuning.BodyHeight * 0.62f;
        var trim = car.CreateChild("Trim");
        var lamps = car.CreateChild("Brake Lamps");
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Add(trim, new Vector3(0.34f, 0.14f, 0.06f), new Vector3(side * (w * 0.5f - 0.3f), lampY, front + 0.02f), Headlight, emissive: true);
            Add(lamps, new Vector3(0.3f, 0.12f, 0.06f), new Vector3(side * (w * 0.5f - 0.28f), lampY, -front - 0.02f), BrakeLamps.Dim, emissive: true);
        }

        lamps.AddComponent<BrakeLamps>();

        Add(trim, new Vector3(w + 0.04f, 0.16f, 0.14f), new Vector3(0f, Clearance + 0.08f, front), Trim);
        Add(trim, new Vector3(w + 0.04f, 0.16f, 0.14f), new Vector3(0f, Clearance + 0.08f, -front), Trim);

        var cabin = car.FindChild("Cabin")?.GetComponent<ShapeView>();
        switch (index)
        {
            case 0: // hatchback: a tall cabin running to the square tail
                Shape(cabin, new Vector3(w * 0.84f, 0.56f, tuning.Length * 0.52f), new Vector3(0f, top + 0.28f, -tuning.Length * 0.2f));
                break;
            case 1: // sedan: a long low glasshouse with a boot behind
                Shape(cabin, new Vector3(w * 0.82f, 0.5f, tuning.Length * 0.42f), new Vector3(0f, top + 0.25f, -tuning.Length * 0.04f));
                break;
            case 2: // pickup: cab forward, open bed behind
                Shape(cabin, new Vector3(w * 0.88f, 0.68f, tuning.Length * 0.3f), new Vector3(0f, top + 0.34f, tuning.Length * 0.06f));
                var bedZ = -tuning.Length * 0.26f;
                var bedLength = tuning.Length * 0.44f;
                Add(trim, new Vector3(w - 0.2f, 0.02f, bedLength), new Vector3(0f, top + 0.01f, bedZ), Trim);
                Add(trim, new Vector3(0.1f, 0.36f, bedLength), new Vector3(w * 0.5f - 0.05f, top + 0.18f, bedZ), car.GetComponent<ShapeView>()!.Colour);
                Add(trim, new Vector3(0.1f, 0.36f, bedLength), new Vector3(-w * 0.5f + 0.05f, top + 0.18f, bedZ), car.GetComponent<ShapeView>()!.Colour);
                Add(trim, new Vector3(w, 0.36f, 0.1f), new Vector3(0f, top + 0.18f, -front + 0.05f), car.GetComponent<ShapeView>()!.Colour);
                break;
            case 3: // sports car: a low bubble and a rear wing
                Shape(cabin, new Vector3(w * 0.78f, 0.38f, tuning.Length * 0.36f), new Vector3(0f, top + 0.19f, -tuning.Length * 0.06f));
                Wing(trim, w, top, front);
                break;
            case 4: // van: one tall box nearly the full length, a window band
                Shape(cabin, new Vector3(w * 0.97f, 1.05f, tuning.Length * 0.8f), new Vector3(0f, top + 0.52f, -tuning.Length * 0.1f), car.GetComponent<ShapeView>()!.Colour);
                Add(trim, new Vector3(w * 0.99f, 0.42f, tuning.Length * 0.82f), new Vector3(0f, top + 0.62f, -tuning.Length * 0.1f), Tint);
                break;
            case 5: // rally car: stripes, a roof scoop, a wing and a light pod
                Shape(cabin, new Vector3(w * 0.82f, 0.5f, tuning.Length * 0.46f), new Vector3(0f, top + 0.25f, -tuning.Length * 0.08f));
                Add(trim, new Vector3(0.3f, 0.02f, tuning.Length), new Vector3(0f, top + 0.01f, 0f), new Colour(240, 190, 30));
                Add(trim, new Vector3(0.34f, 0.16f, 0.5f), new Vector3(0f, top + 0.58f, 0f), Trim);
                Add(trim, new Vector3(w * 0.7f, 0.16f, 0.1f), new Vector3(0f, top + 0.08f, front - 0.35f), Headlight, emissive: true);
                Wing(trim, w, top, front);
                break;
            default: // muscle car: twin stripes nose to tail and a bonnet scoop
                Shape(cabin, new Vector3(w * 0.8f, 0.44f, tuning.Length * 0.36f), new Vector3(0f, top + 0.22f, -tuning.Length * 0.1f));
                Add(trim, new Vector3(0.22f, 0.02f, tuning.Length + 0.02f), new Vector3(0.2f, top + 0.01f, 0f), Stripe);
                Add(trim, new Vector3(0.22f, 0.02f, tuning.Length + 0.02f), new Vector3(-0.2f, top + 0.01f, 0f), Stripe);
                Add(trim, new Vector3(0.5f, 0.14f, 0.8f), new Vector3(0f, top + 0.07f, front - 1.0f), Trim);
                break;
        }

        if (index != 4 && cabin is not null)
            Windows(car, cabin);
    }

    /// <summary>A band of glass round the cabin, a shade proud of it: windscreen, side and rear windows.</summary>
    private static void Windows(SceneObject car, ShapeView cabin)
    {
        var glass = car.CreateChild("Windows");
        var size = cabin.Size;
        // The roof and pillars in the body's colour, so the glass reads as glass.
        if (car.GetComponent<ShapeView>() is { } body)
            cabin.Colour = Colour.Lerp(body.Colour, Trim, 0.2f);
        Add(glass, new Vector3(size.X + 0.03f, size.Y * 0.56f, size.Z + 0.03f), cabin.Centre + new Vector3(0f, size.Y * 0.06f, 0f), Glass);
    }

    private static void Wing(SceneObject trim, float w, float top, float front)
    {
        Add(trim, new Vector3(w * 0.9f, 0.06f, 0.36f), new Vector3(0f, top + 0.34f, -front + 0.24f), Trim);
        Add(trim, new Vector3(0.06f, 0.32f, 0.1f), new Vector3(w * 0.3f, top + 0.16f, -front + 0.24f), Trim);
        Add(trim, new Vector3(0.06f, 0.32f, 0.1f), new Vector3(-w * 0.3f, top + 0.16f, -front + 0.24f), Trim);
    }

    private static void Shape(ShapeView? cabin, Vector3 size, Vector3 centre, Colour? colour = null)
    {
        if (cabin is null)
            return;
        cabin.Size = size;
        cabin.Centre = centre;
        if (colour is { } c)
            cabin.Colour = c;
    }

    private static void Add(SceneObject o, Vector3 size, Vector3 centre, Colour colour, bool emissive = false) =>
        o.AddComponent(new ShapeView { Size = size, Centre = centre, Colour = colour, Emissive = emissive });
}
