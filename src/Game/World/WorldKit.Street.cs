using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

/// <summary>
/// Street furniture that is looked at, not driven into: pavements with kerbs, lamps, railings, road paint.
/// None of it has a collider, so it can stand beside a road without changing how any car drives there; keep
/// it off the asphalt.
/// </summary>
public static partial class WorldKit
{
    public static readonly Colour Paving = new(150, 147, 141);
    private static readonly Colour KerbStone = new(204, 202, 196);
    private static readonly Colour Iron = new(52, 56, 62);

    /// <summary>Tops of kerb and pavement above the ground, metres: low, so a wheel that strays over them barely dips in.</summary>
    public const float KerbTop = 0.09f;
    public const float PavementTop = 0.075f;

    /// <summary>Width of the kerb stones, metres.</summary>
    public const float KerbWidth = 0.3f;

    /// <summary>Paint laid over road lines (crossings, arrows): 6 mm above them, so the two never flicker.</summary>
    private const float OverPaintTop = MarkingTop + 0.006f;

    /// <summary>
    /// A pavement beside the road from <paramref name="a"/> to <paramref name="b"/> (the road's centre line): a kerb
    /// from <paramref name="inner"/> metres off the centre line outwards, then paving out to <paramref name="outer"/>,
    /// on the side <paramref name="side"/> (+1 the route's right, -1 its left). Looks only.
    /// </summary>
    public static SceneObject Pavement(Scene scene, SceneObject? parent, Vector3 a, Vector3 b, float side, float inner, float outer)
    {
        var (o, length) = Span(scene, parent, "Pavement", a, b);
        // The span's +X is the route's left (a right-handed, Y-up frame looking along +Z).
        var x = -side;
        var paving = outer - inner - KerbWidth;
        o.AddComponent(new ShapeView { Size = new Vector3(KerbWidth, KerbTop + 0.05f, length), Centre = new Vector3(x * (inner + KerbWidth * 0.5f), (KerbTop - 0.05f) * 0.5f, 0f), Colour = KerbStone });
        o.AddComponent(new ShapeView { Size = new Vector3(paving, PavementTop + 0.05f, length), Centre = new Vector3(x * (inner + KerbWidth + paving * 0.5f), (PavementTop - 0.05f) * 0.5f, 0f), Colour = Paving });
        return o;
    }

    /// <summary>A street lamp with no collider: the pole, an arm along its forward (+Z after the yaw) and a glowing head.</summary>
    public static SceneObject StreetLamp(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float height = 6.5f)
    {
        var o = Place(scene, parent, "Street lamp", position, yawDeg);
        // A square pole: an eighth of a round one's triangles, and as thin as it is nobody sees the corners.
        o.AddComponent(new ShapeView { Size = new Vector3(0.16f, height, 0.16f), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = Metal });
        o.AddComponent(new ShapeView { Size = new Vector3(0.12f, 0.12f, 1.6f), Centre = new Vector3(0f, height - 0.06f, 0.75f), Colour = Metal });
        o.AddComponent(new ShapeView { Size = new Vector3(0.45f, 0.16f, 0.7f), Centre = new Vector3(0f, height - 0.2f, 1.35f), Colour = LampGlow, Emissive = true });
        return o;
    }

    /// <summary>
    /// A fence from <paramref name="a"/> to <paramref name="b"/> with no collider: <paramref name="rails"/> rails
    /// and a post every 4 m; iron railings in town, wooden rails out in the country.
    /// </summary>
    public static SceneObject Railing(Scene scene, SceneObject? parent, Vector3 a, Vector3 b, float height, int rails, bool wooden)
    {
        var (o, length) = Span(scene, parent, "Railing", a, b);
        var colour = wooden ? Colour.Lerp(Wood, Colour.Black, 0.2f) : Iron;
        for (var r = 0; r < rails; r++)
        {
            var y = height * (rails == 1 ? 0.9f : 0.35f + 0.6f * r / (rails - 1));
            o.AddComponent(new ShapeView { Size = new Vector3(wooden ? 0.08f : 0.05f, wooden ? 0.14f : 0.06f, length), Centre = new Vector3(0f, y, 0f), Colour = colour });
        }

        var posts = Math.Max(2, (int)(length / 4f) + 1);
        var post = wooden ? new Vector3(0.14f, height, 0.14f) : new Vector3(0.06f, height, 0.06f);
        for (var i = 0; i < posts; i++)
            o.AddComponent(new ShapeView { Size = post, Centre = new Vector3(0f, height * 0.5f, -length * 0.5f + length * i / (posts - 1)), Colour = colour });
        return o;
    }

    /// <summary>
    /// A pine with no collider, for woods far from any road: the trunk first (themes tint every shape of a
    /// "Tree" but its first), then three tapering tiers.
    /// </summary>
    public static SceneObject Pine(Scene scene, SceneObject? parent, Vector3 position, float height)
    {
        var o = Place(scene, parent, "Tree", position, 0f);
        var trunk = Math.Clamp(height * 0.07f, 0.22f, 0.6f);
        var trunkHeight = height * 0.3f;
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(trunk, trunkHeight, trunk), Centre = new Vector3(0f, trunkHeight * 0.5f, 0f), Colour = Bark });
        var h = Hash(position);
        var green = new Colour((byte)(30 + h % 24), (byte)(84 + (h >> 6) % 40), (byte)(44 + (h >> 12) % 24));
        var tier = (height - trunkHeight) / 3f;
        for (var i = 0; i < 3; i++)
        {
            var width = height * (0.46f - i * 0.12f);
            o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(width, tier * 1.05f, width), Centre = new Vector3(0f, trunkHeight + tier * (i + 0.5f), 0f), Colour = Colour.Lerp(green, Colour.White, i * 0.06f) });
        }

        return o;
    }

    /// <summary>Zebra stripes across a road of <paramref name="roadWidth"/> metres, over its lines; the road runs along the yaw.</summary>
    public static SceneObject Zebra(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float roadWidth)
    {
        var o = Place(scene, parent, "Zebra", position, yawDeg);
        var stripes = Math.Max(2, (int)((roadWidth - 1f) / 1.1f));
        for (var i = 0; i < stripes; i++)
        {
            var x = -(stripes - 1) * 0.55f + i * 1.1f;
            o.AddComponent(new ShapeView { Size = new Vector3(0.55f, MarkingThickness, 3f), Centre = new Vector3(x, OverPaintTop - MarkingThickness * 0.5f, 0f), Colour = LineWhite });
        }

        // Stop lines a little before the stripes on both approaches.
        var line = new Vector3(roadWidth - 1f, MarkingThickness, 0.4f);
        o.AddComponent(new ShapeView { Size = line, Centre = new Vector3(0f, OverPaintTop - MarkingThickness * 0.5f, -3.2f), Colour = LineWhite });
        o.AddComponent(new ShapeView { Size = line, Centre = new Vector3(0f, OverPaintTop - MarkingThickness * 0.5f, 3.2f), Colour = LineWhite });
        return o;
    }

    /// <summary>
    /// A turn arrow painted on the road at <paramref name="position"/>: a stem along the road (the yaw) whose head
    /// bends towards the turn, <paramref name="turn"/> +1 for a turn to the route's right, -1 to its left.
    /// </summary>
    public static SceneObject TurnArrow(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float turn)
    {
        var o = Place(scene, parent, "Turn arrow", position, yawDeg);
        var y = OverPaintTop - MarkingThickness * 0.5f;
        o.AddComponent(new ShapeView { Size = new Vector3(0.35f, MarkingThickness, 3.2f), Centre = new Vector3(0f, y, -1f), Colour = LineWhite });
        var head = o.CreateChild("Arrow head");
        // The head leans 40 degrees towards the turn (a right turn is towards -X in this frame).
        head.Transform.LocalPosition = new Vector3(-turn * 0.35f, 0f, 1.1f);
        head.Transform.LocalRotation = Transform.Yaw(-turn * 40f);
        head.AddComponent(new ShapeView { Kind = ShapeKind.Chevron, Size = new Vector3(1.3f, MarkingThickness, 1.5f), Centre = new Vector3(0f, y, 0f), Colour = LineWhite });
        return o;
    }
}
