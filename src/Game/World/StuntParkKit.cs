using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

/// <summary>Stunt park pieces for the world kit: a half-pipe and a banked ring, both solid and drivable.</summary>
public static class StuntParkKit
{
    private static readonly Colour PipeColour = new(92, 150, 214);
    private static readonly Colour PipeEdge = new(240, 240, 240);
    private static readonly Colour BankColour = new(214, 96, 70);

    private const float Slab = 0.4f;

    /// <summary>
    /// A half-pipe <paramref name="length"/> metres long along its forward, a flat floor <paramref name="floor"/>
    /// metres wide, and on each side five 2 m slabs tipping up from 15° to 75°, about 6 m high.
    /// </summary>
    public static SceneObject HalfPipe(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float length, float floor = 10f)
    {
        var o = WorldKit.Place(scene, parent, "Half-pipe", position, yawDeg);
        AddSlab(o, "Floor", new Vector3(0f, -Slab * 0.5f + 0.02f, 0f), 0f, new Vector3(floor, Slab, length), Colour.Lerp(PipeColour, Colour.Black, 0.15f));
        foreach (var side in new[] { 1f, -1f })
        {
            var edge = new Vector2(side * floor * 0.5f, 0f);
            for (var i = 0; i < 5; i++)
            {
                var angle = (15f + 15f * i) * MathF.PI / 180f;
                var dir = new Vector2(side * MathF.Cos(angle), MathF.Sin(angle));
                // The slab's top face lies on the curve: its middle sits half a slab below, along the face's normal.
                var normal = new Vector2(-side * MathF.Sin(angle), MathF.Cos(angle));
                var c = edge + dir * 1f - normal * (Slab * 0.5f);
                AddSlab(o, "Wall", new Vector3(c.X, c.Y, 0f), side * angle, new Vector3(2.05f, Slab, length), i % 2 == 0 ? PipeColour : Colour.Lerp(PipeColour, Colour.White, 0.2f));
                edge += dir * 2f;
            }

            o.AddComponent(new ShapeView { Size = new Vector3(0.5f, 0.3f, length), Centre = new Vector3(edge.X, edge.Y + 0.15f, 0f), Colour = PipeEdge, Emissive = true });
        }

        return o;
    }

    /// <summary>
    /// A ring of <paramref name="segments"/> banked slabs round <paramref name="centre"/>: the inner edge on the
    /// ground, the outer edge raised by the bank of <paramref name="bankDeg"/> degrees.
    /// </summary>
    public static SceneObject BankedRing(Scene scene, SceneObject? parent, Vector3 centre, float radius, float width, float bankDeg, int segments = 24)
    {
        var o = WorldKit.Place(scene, parent, "Banked Ring", centre, 0f);
        var bank = bankDeg * MathF.PI / 180f;
        var mid = radius + width * 0.5f * MathF.Cos(bank);
        // Long enough at the outer edge that neighbours overlap and leave no step.
        var length = 2f * MathF.PI * (radius + width) / segments * 1.08f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var piece = o.CreateChild("Bank");
            piece.Transform.LocalPosition = radial * mid + new Vector3(0f, width * 0.5f * MathF.Sin(bank) - Slab * 0.5f, 0f);
            // Face along the ring (tangent); local +X then points at the centre, so a negative roll raises the outside.
            var yaw = MathF.Atan2(radial.X, radial.Z) * 180f / MathF.PI + 90f;
            piece.Transform.LocalRotation = Transform.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bank);
            var size = new Vector3(width, Slab, length);
            piece.AddComponent(new ShapeView { Size = size, Colour = i % 2 == 0 ? BankColour : Colour.Lerp(BankColour, Colour.White, 0.25f) });
            piece.AddComponent(new BoxCollider { Size = size, Friction = WorldKit.GroundFriction });
        }

        return o;
    }

    private static void AddSlab(SceneObject parent, string name, Vector3 centre, float rollRadians, Vector3 size, Colour colour)
    {
        var slab = parent.CreateChild(name);
        slab.Transform.LocalPosition = centre;
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollRadians);
        slab.AddComponent(new ShapeView { Size = size, Colour = colour });
        slab.AddComponent(new BoxCollider { Size = size, Friction = WorldKit.GroundFriction });
    }
}
