using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

public static partial class WorldKit
{
    private static readonly Colour ShopGlass = new(96, 118, 128);
    private static readonly Colour RoofTar = new(84, 84, 90);
    private static readonly Colour Tiles = new(150, 76, 58);

    /// <summary>Awning colours over the shop fronts.</summary>
    private static readonly Colour[] Awnings = [new(196, 58, 52), new(46, 112, 160), new(52, 128, 84), new(214, 164, 48)];

    /// <summary>Height of a building's ground floor (the shops) and of a floor above it, metres.</summary>
    private const float ShopFloor = 4.2f;
    private const float UpperFloor = 3.2f;

    /// <summary>
    /// The dressing on a building's block (its local box of <paramref name="size"/>, foot at the origin), looks
    /// only. Most of it is made of slabs that pass right through the block, so one shape shows on two opposite
    /// faces: a band of glass per floor, crossed by piers in the wall's colour, reads as a grid of windows.
    /// Low blocks (under two upper floors) get a pitched roof; taller ones a parapet and plant on a flat roof.
    /// <paramref name="look"/> picks the awning colour and the roof; without <paramref name="full"/> the block
    /// gets its window bands and a roof cap only, a third of the shapes.
    /// </summary>
    private static void Facade(SceneObject o, Vector3 size, Colour colour, uint look, bool full)
    {
        var trim = Colour.Lerp(colour, Colour.Black, 0.35f);
        var pier = Colour.Lerp(colour, Colour.White, 0.12f);
        void Slab(Vector3 s, Vector3 centre, Colour c) => o.AddComponent(new ShapeView { Size = s, Centre = centre, Colour = c });

        if (!full)
        {
            var plainFloors = Math.Min(4, (int)((size.Y - 1.6f) / UpperFloor));
            for (var i = 0; i < plainFloors; i++)
                Slab(new Vector3(size.X + 0.12f, 1.2f, size.Z + 0.12f), new Vector3(0f, 1.9f + i * (size.Y - 2.4f) / Math.Max(1, plainFloors), 0f), Glass);
            Slab(new Vector3(size.X + 0.4f, 0.45f, size.Z + 0.4f), new Vector3(0f, size.Y + 0.05f, 0f), trim);
            return;
        }

        // Ground floor: shop windows all round under a fascia, an awning over the front and back.
        var shopGlass = new Vector3(size.X + 0.12f, 2.6f, size.Z + 0.12f);
        Slab(shopGlass, new Vector3(0f, 1.7f, 0f), ShopGlass);
        Slab(new Vector3(size.X * 0.7f, 0.22f, size.Z + 2f), new Vector3(0f, 3.3f, 0f), Awnings[look % Awnings.Length]);
        Slab(new Vector3(size.X + 0.36f, 0.32f, size.Z + 0.36f), new Vector3(0f, ShopFloor - 0.1f, 0f), trim);

        var floors = Math.Max(0, (int)((size.Y - ShopFloor - 0.8f) / UpperFloor));
        if (floors > 0)
        {
            // Window bands, at most seven (a tall tower's floors share the bands' pitch).
            var bands = Math.Min(7, floors);
            var pitch = UpperFloor * floors / bands;
            var band = new Vector3(size.X + 0.12f, 1.5f, size.Z + 0.12f);
            for (var i = 0; i < bands; i++)
                Slab(band, new Vector3(0f, ShopFloor + pitch * (i + 0.55f), 0f), Glass);

            // Piers across the bands: through the block along Z (front and back), then along X (the sides).
            var top = ShopFloor + pitch * bands;
            var span = top - ShopFloor;
            foreach (var (along, across, alongX) in new[] { (size.X, size.Z, true), (size.Z, size.X, false) })
            {
                var piers = Math.Clamp((int)(along / 3.4f) - 1, 1, 4);
                for (var k = 1; k <= piers; k++)
                {
                    var at = -along * 0.5f + along * k / (piers + 1);
                    var s = alongX ? new Vector3(0.7f, span, across + 0.24f) : new Vector3(across + 0.24f, span, 0.7f);
                    Slab(s, new Vector3(alongX ? at : 0f, ShopFloor + span * 0.5f, alongX ? 0f : at), pier);
                }
            }
        }

        if (floors < 2)
        {
            // A gable of two wedges meeting along the ridge (local X), eaves overhanging all round.
            var rise = MathF.Min(3.2f, size.Z * 0.35f);
            var half = size.Z * 0.5f + 0.5f;
            var roof = (look >> 4) % 2 == 0 ? Tiles : RoofTar;
            foreach (var yaw in new[] { 0f, 180f })
            {
                var wedge = o.CreateChild("Roof");
                wedge.Transform.LocalPosition = new Vector3(0f, size.Y, 0f);
                wedge.Transform.LocalRotation = Transform.Yaw(yaw);
                // Rises along its +Z from the eave to the ridge at the middle.
                wedge.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(size.X + 0.8f, rise, half), Centre = new Vector3(0f, rise * 0.5f, -half * 0.5f), Colour = roof });
            }

            return;
        }

        // Flat roof: a parapet cap, the roof itself, and plant on it that breaks the skyline.
        Slab(new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), new Vector3(0f, size.Y + 0.05f, 0f), trim);
        Slab(new Vector3(size.X - 0.6f, 0.1f, size.Z - 0.6f), new Vector3(0f, size.Y + 0.3f, 0f), RoofTar);
        if (size.X > 6f && size.Z > 6f)
        {
            Slab(new Vector3(size.X * 0.3f, 1.8f, size.Z * 0.25f), new Vector3(size.X * 0.15f, size.Y + 0.9f, -size.Z * 0.15f), Concrete);
            if ((look >> 6) % 3 == 0)
                o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(2.2f, 2.6f, 2.2f), Centre = new Vector3(-size.X * 0.25f, size.Y + 1.3f, size.Z * 0.2f), Colour = Wood });
        }
    }
}
