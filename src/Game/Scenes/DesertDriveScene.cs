using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.World;
using GateRally.Vehicles;

namespace GateRally.Game.Scenes;

/// <summary>
/// The second free-driving map: a sandy basin walled in, a winding loop road that runs north through a red
/// rock canyon, past an oasis and back over the dunes; a jump field with ramps west of the canyon and sand
/// humps to drive over. The vehicle chosen by "bikeindex" starts on the road facing north (+Z). Its panel's
/// restart reloads this map through a scene link, so restarting never switches maps.
/// </summary>
public sealed class DesertDriveScene : SceneRecipe
{
    public static readonly Vector3 StartPoint = new(0f, 0.2f, -200f);

    public const float HalfSize = 300f;
    private const float RoadWidth = 11f;
    private const int StartMarkers = CourseInfo.LevelCount;

    /// <summary>The loop's corner points, anticlockwise seen from above; smoothed into the road.</summary>
    private static readonly ImmutableArray<Vector3> LoopCorners =
    [
        new(0f, 0f, -240f), new(0f, 0f, -120f), new(0f, 0f, 30f), new(30f, 0f, 110f), new(110f, 0f, 170f),
        new(200f, 0f, 140f), new(230f, 0f, 40f), new(215f, 0f, -110f), new(160f, 0f, -215f), new(60f, 0f, -262f),
    ];

    /// <summary>The canyon: where the road runs between rock walls, as distances of Z.</summary>
    private const float CanyonFrom = -100f;
    private const float CanyonTo = 24f;

    private static readonly Vector2 Oasis = new(120f, 50f);
    private static readonly Vector2 JumpField = new(-150f, -60f);

    public override void Build(Scene scene, object? prepared)
    {
        Looks.At(scene.Look, Looks.Sand, SkyChoice.DesertDrive);
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, Vector3.Zero, new Vector2(HalfSize * 2f + 400f), WorldKit.Sand, SurfaceKind.Sand);
        Hills.AroundSquare(scene, world, "Desert Drive", HalfSize + 10f, WorldKit.Sand, 80f);
        var road = Smooth(LoopCorners, 6);
        var roads = scene.CreateObject("Roads", world);
        WorldKit.Road(scene, roads, road, RoadWidth, closed: true);
        var closed = new List<Vector3>(road) { road[0] };

        BuildWalls(scene, world);
        BuildCanyon(scene, world);
        BuildOasis(scene, world);
        BuildJumpField(scene, world);
        BuildDunes(scene, world);
        BuildCacti(scene, world, closed);
        WorldKit.Arch(scene, world, new Vector3(0f, 0f, StartPoint.Z + 14f), 0f, RoadWidth + 2f, new Colour(255, 150, 40));

        var starts = scene.CreateObject("StartLocations");
        for (var i = 1; i <= StartMarkers; i++)
            scene.CreateObject(i.ToString(CultureInfo.InvariantCulture), starts).Transform.LocalPosition = StartPoint;

        var cars = VehicleFleet.Build(scene);
        foreach (var car in cars)
            car.Transform.LocalPosition = StartPoint;
        CameraRig.Build(scene, cars);
        FreeModePanel.Build(scene, "DESERT DRIVE", FreeModePanel.ReloadLink(scene, GameScenes.Names.DesertDrive));
    }

    /// <summary>A closed Catmull-Rom curve through the corners, <paramref name="steps"/> points per span.</summary>
    internal static List<Vector3> Smooth(IReadOnlyList<Vector3> corners, int steps)
    {
        var points = new List<Vector3>();
        var n = corners.Count;
        for (var i = 0; i < n; i++)
        {
            var p0 = corners[(i - 1 + n) % n];
            var p1 = corners[i];
            var p2 = corners[(i + 1) % n];
            var p3 = corners[(i + 2) % n];
            for (var s = 0; s < steps; s++)
                points.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }

        return points;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static void BuildWalls(Scene scene, SceneObject world)
    {
        var walls = scene.CreateObject("Walls", world);
        const float w = HalfSize - 10f;
        Vector3[] corners = [new(-w, 0f, -w), new(w, 0f, -w), new(w, 0f, w), new(-w, 0f, w)];
        for (var i = 0; i < 4; i++)
            WorldKit.Fence(scene, walls, corners[i], corners[(i + 1) % 4], 1.4f);

        // Sand hills and far mesas beyond the fence close the horizon.
        var far = scene.CreateObject("Horizon", world);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI * 2f / 16f;
            var r = HalfSize + 60f + (i % 3) * 25f;
            var at = new Vector3(MathF.Cos(a) * r, -6f, MathF.Sin(a) * r);
            if (i % 4 == 1)
                DesertKit.RockStack(scene, far, at with { Y = 0f }, new Vector3(50f, 34f + (i % 3) * 10f, 40f), i * 23f);
            else
                DesertKit.FarHill(scene, far, at, new Vector3(110f, 34f + (i % 2) * 12f, 80f));
        }
    }

    /// <summary>Red rock walls either side of the road's northern straight, broken by gaps to drive out through.</summary>
    private static void BuildCanyon(Scene scene, SceneObject world)
    {
        var canyon = scene.CreateObject("Canyon", world);
        var z = CanyonFrom;
        var i = 0;
        while (z < CanyonTo)
        {
            var depth = 14f + (i * 7 % 9);
            var height = 12f + (i * 5 % 11);
            var width = 10f + (i * 3 % 6);
            foreach (var side in new[] { -1f, 1f })
            {
                // Every fourth block on the west side is left out: a way to the jump field.
                if (side > 0f && i % 4 == 3)
                    continue;
                var x = side * (RoadWidth * 0.5f + 3f + width * 0.5f + (i % 2) * 1.5f);
                DesertKit.RockStack(scene, canyon, new Vector3(x, 0f, z + depth * 0.5f), new Vector3(width, height + side * 2f, depth), side * (i % 3) * 3f);
            }

            z += depth + 1f;
            i++;
        }
    }

    private static void BuildOasis(Scene scene, SceneObject world)
    {
        var oasis = scene.CreateObject("Oasis", world);
        WorldKit.Pad(scene, oasis, new Vector3(Oasis.X, 0f, Oasis.Y), new Vector2(74f, 58f), new Colour(150, 168, 96), surface: SurfaceKind.Grass);
        WorldKit.Water(scene, oasis, new Vector3(Oasis.X, 0f, Oasis.Y), new Vector2(46f, 30f));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI * 2f / 12f + 0.2f;
            var at = new Vector3(Oasis.X + MathF.Cos(a) * 30f, 0f, Oasis.Y + MathF.Sin(a) * 22f);
            DesertKit.Palm(scene, oasis, at, 7f + (i % 3) * 1.5f, i * 37f);
        }

        WorldKit.Building(scene, oasis, new Vector3(Oasis.X + 30f, 0f, Oasis.Y - 34f), new Vector3(8f, 4f, 6f), new Colour(230, 214, 180));
    }

    /// <summary>Ramps of rising height facing north, with landing room and crates to knock over.</summary>
    private static void BuildJumpField(Scene scene, SceneObject world)
    {
        var field = scene.CreateObject("Jump Field", world);
        WorldKit.Pad(scene, field, new Vector3(JumpField.X, 0f, JumpField.Y), new Vector2(110f, 150f), new Colour(190, 150, 104), surface: SurfaceKind.Dirt);
        WorldKit.Ramp(scene, field, new Vector3(JumpField.X - 32f, 0f, JumpField.Y - 60f), 0f, 10f, 6f, 1.6f);
        WorldKit.Ramp(scene, field, new Vector3(JumpField.X, 0f, JumpField.Y - 60f), 0f, 14f, 7f, 3f, new Colour(60, 130, 220));
        WorldKit.Ramp(scene, field, new Vector3(JumpField.X + 32f, 0f, JumpField.Y - 60f), 0f, 18f, 8f, 4.5f, new Colour(220, 60, 60));
        // A kicker pair facing each other across a gap.
        WorldKit.Ramp(scene, field, new Vector3(JumpField.X - 20f, 0f, JumpField.Y + 20f), 90f, 12f, 7f, 2.4f);
        WorldKit.Ramp(scene, field, new Vector3(JumpField.X + 24f, 0f, JumpField.Y + 20f), -90f, 12f, 7f, 2.4f);
        Colour[] crates = [WorldKit.Wood, new Colour(200, 70, 50), new Colour(60, 110, 190)];
        for (var i = 0; i < 9; i++)
            WorldKit.Crate(scene, field, new Vector3(JumpField.X - 12f + (i % 3) * 1.4f, (i / 3) * 1.2f, JumpField.Y + 55f), 1.2f, crates[i % crates.Length]);
    }

    /// <summary>Sand humps south-west and east, in rows to drive over.</summary>
    private static void BuildDunes(Scene scene, SceneObject world)
    {
        var dunes = scene.CreateObject("Dunes", world);
        for (var i = 0; i < 4; i++)
        {
            DesertKit.Dune(scene, dunes, new Vector3(-90f + i * 26f, 0f, -230f + (i % 2) * 8f), 0f, 9f, 16f, 1.6f + (i % 2) * 0.6f);
            DesertKit.Dune(scene, dunes, new Vector3(120f + (i % 2) * 10f, 0f, -150f + i * 34f), 90f, 8f, 14f, 1.4f + (i % 3) * 0.5f);
        }
    }

    /// <summary>Cacti and boulders scattered where there is no road, canyon or jump field.</summary>
    private static void BuildCacti(Scene scene, SceneObject world, List<Vector3> road)
    {
        var decor = scene.CreateObject("Decor", world);
        var random = new Random(4711);
        var placed = 0;
        for (var tries = 0; tries < 600 && placed < 90; tries++)
        {
            var at = new Vector2((float)(random.NextDouble() * 2 - 1) * (HalfSize - 20f), (float)(random.NextDouble() * 2 - 1) * (HalfSize - 20f));
            if (Decor.DistanceToPolyline(at, road) < 14f || Vector2.Distance(at, Oasis) < 42f
                || MathF.Abs(at.X - JumpField.X) < 62f && MathF.Abs(at.Y - JumpField.Y) < 82f
                || MathF.Abs(at.X) < 40f && at.Y > CanyonFrom - 10f && at.Y < CanyonTo + 10f
                || at.Y < -200f && at.X > -110f && at.X < 0f)
                continue;
            var foot = new Vector3(at.X, 0f, at.Y);
            if (placed % 5 == 4)
                DesertKit.RockStack(scene, decor, foot, new Vector3(4f + placed % 4, 2.5f + placed % 3, 3.5f + placed % 5), placed * 17f);
            else
                DesertKit.Cactus(scene, decor, foot, 3f + (placed % 4) * 0.8f);
            placed++;
        }
    }
}
