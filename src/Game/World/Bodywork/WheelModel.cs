using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World.Bodywork;

/// <summary>
/// A wheel turned on a lathe about its local Y (the axle, as the package's tyre cylinder lies): a tyre with
/// rounded shoulders and a recessed rim with spokes, the same on both faces so one model serves both sides.
/// </summary>
public sealed class WheelModel : ShapeModel
{
    /// <summary>Half the tyre's width, metres (the package's tyre is 0.26 m wide).</summary>
    public const float HalfWidth = 0.125f;

    private static readonly Finish Rubber = new(new Colour(30, 30, 33), ModelMesh.Matte);
    private static readonly Finish Rim = new(new Colour(176, 180, 188), ModelMesh.Paint);
    private static readonly Finish Hollow = new(new Colour(40, 41, 45), ModelMesh.Matte);

    /// <param name="radius">Metres; the radius alone decides the mesh, and so the name.</param>
    public WheelModel(float radius)
    {
        Radius = radius;
        // Made once: the renderer asks for the name every frame.
        Name = $"Wheel {radius:0.000} m";
    }

    public float Radius { get; }
    public override string Name { get; }
    /// <summary>0 near; 1 with 8 sides; 2 far off: 6 sides round a tyre and a flat rim.</summary>
    public override int DetailLevels => 3;

    public override ModelMesh Build(Colour paint, int detail)
    {
        var r = Radius;
        var w = HalfWidth;
        // Profile (distance from the axle, height along it) from one face's centre round the tread to the other's.
        Vector2[] outer = [new(0f, w * 0.72f), new(0.2f * r, w * 0.72f), new(0.55f * r, w * 0.44f), new(0.66f * r, w * 0.56f), new(0.7f * r, w * 0.84f), new(0.88f * r, w), new(r, w * 0.72f)];
        var far = detail >= 2;
        if (far)
            outer = [outer[0], outer[3], outer[5], outer[6]];
        var profile = new List<Vector2>(outer);
        for (var i = outer.Length - 1; i >= 0; i--)
            profile.Add(outer[i] with { Y = -outer[i].Y });
        var sides = detail switch { 0 => 14, 1 => 8, _ => 6 };
        var rings = new List<Vector3[]>(profile.Count);
        foreach (var p in profile)
        {
            var ring = new Vector3[sides];
            for (var j = 0; j < sides; j++)
            {
                var a = 2f * MathF.PI * j / sides;
                ring[j] = new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
            }

            rings.Add(ring);
        }

        var last = profile.Count - 2;
        return new LoftBuilder().Loft(rings, (s, j) =>
        {
            // Segment s runs from profile point s to s + 1; fold the far face onto the near one.
            var k = s <= last / 2 ? s : last - s;
            if (far)
                return k == 0 ? Rim : Rubber;
            return k switch
            {
                0 => Rim,
                1 => j % 2 == 0 ? Hollow : Rim,
                2 or 3 => Rim,
                _ => Rubber,
            };
        }, null, null).Build();
    }
}
