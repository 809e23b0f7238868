using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.World;
using GateRally.Vehicles;

namespace GateRally.Game.Scenes;

/// <summary>
/// The free-driving map: a 640 m square of grass walled in, a road loop with an avenue and a cross street
/// meeting in a crossroads, a stunt field with two ramps and crates, a pond, town and trees. The vehicle
/// chosen by "bikeindex" starts on the avenue facing north (+Z). Split: the map here, the HUD in the Hud file.
/// </summary>
public sealed partial class FreeDriveScene : SceneRecipe
{
    /// <summary>Where the vehicle starts: right-hand lane of the avenue, 105 m south of the crossroads.</summary>
    public static readonly Vector3 StartPoint = new(-3f, 0.2f, -105f);

    /// <summary>Half the ground's side, metres; the walls stand 10 m inside it.</summary>
    public const float HalfSize = 320f;

    private const float LoopHalfX = 170f;
    private const float LoopHalfZ = 130f;
    private const float LoopCorner = 36f;
    private const float LoopWidth = 10f;
    private const float AvenueWidth = 12f;

    /// <summary>Start markers for levels 1..15, all on the start point: the camera's placement reads whichever "Level" holds.</summary>
    public const int StartMarkers = CourseInfo.LevelCount;

    public override void Build(Scene scene, object? prepared)
    {
        Looks.At(scene.Look, Looks.City, SkyChoice.FreeDrive);
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, Vector3.Zero, new Vector2(HalfSize * 2f), WorldKit.Grass);
        Hills.AroundSquare(scene, world, "Free Drive", HalfSize - 8f, WorldKit.Grass);
        BuildWalls(scene, world);
        var roads = BuildRoads(scene, world);
        BuildStuntField(scene, world);
        BuildAvenueDressing(scene, world);
        BuildTown(scene, world);
        WorldKit.Water(scene, world, new Vector3(92f, 0f, 72f), new Vector2(52f, 34f));
        WorldKit.Fence(scene, world, new Vector3(62f, 0f, 50f), new Vector3(122f, 0f, 50f));
        Decor.Scatter(scene, world, new Vector2(-HalfSize + 24f), new Vector2(HalfSize - 24f), roads, seed: 20240611, trees: 70, buildings: 24,
            clearance: 15f, keepClear:
            [
                (new Vector2(85f, -65f), 72f),     // stunt field
                (new Vector2(92f, 72f), 40f),      // pond
                (new Vector2(StartPoint.X, StartPoint.Z), 22f),
                (new Vector2(-40f, 70f), 62f),    // town
            ]);

        var starts = scene.CreateObject("StartLocations");
        for (var i = 1; i <= StartMarkers; i++)
        {
            var marker = scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), starts);
            marker.Transform.LocalPosition = StartPoint;
        }

        var cars = VehicleFleet.Build(scene);
        foreach (var car in cars)
            car.Transform.LocalPosition = StartPoint;
        CameraRig.Build(scene, cars);
        BuildHud(scene);
    }

    /// <summary>The loop, the avenue (north–south) and the cross street (east–west); returns their centre lines.</summary>
    private static List<IReadOnlyList<Vector3>> BuildRoads(Scene scene, SceneObject world)
    {
        var loop = RoundedLoop(LoopHalfX, LoopHalfZ, LoopCorner, 5);
        var avenue = new[] { new Vector3(0f, 0f, -LoopHalfZ), new Vector3(0f, 0f, LoopHalfZ) };
        var cross = new[] { new Vector3(-LoopHalfX, 0f, 0f), new Vector3(LoopHalfX, 0f, 0f) };
        Vector3[] junctions = [Vector3.Zero, avenue[0], avenue[1], cross[0], cross[1]];

        var roads = scene.CreateObject("Roads", world);
        WorldKit.Road(scene, roads, loop, LoopWidth, closed: true, junctions);
        WorldKit.Road(scene, roads, avenue, AvenueWidth, junctions: junctions);
        WorldKit.Road(scene, roads, cross, LoopWidth, junctions: junctions);
        // Zebra crossings on all four arms of the crossroads.
        WorldKit.Crosswalk(scene, roads, new Vector3(0f, 0f, -11f), 0f, AvenueWidth);
        WorldKit.Crosswalk(scene, roads, new Vector3(0f, 0f, 11f), 0f, AvenueWidth);
        WorldKit.Crosswalk(scene, roads, new Vector3(-11f, 0f, 0f), 90f, LoopWidth);
        WorldKit.Crosswalk(scene, roads, new Vector3(11f, 0f, 0f), 90f, LoopWidth);

        var closedLoop = new List<Vector3>(loop) { loop[0] };
        return [closedLoop, avenue, cross];
    }

    /// <summary>A rectangle of half extents <paramref name="hx"/> by <paramref name="hz"/> with rounded corners, counter-clockwise.</summary>
    internal static List<Vector3> RoundedLoop(float hx, float hz, float radius, int stepsPerCorner)
    {
        var points = new List<Vector3>();
        (float X, float Z, float Start)[] corners =
        [
            (hx - radius, hz - radius, 0f),
            (-hx + radius, hz - radius, 90f),
            (-hx + radius, -hz + radius, 180f),
            (hx - radius, -hz + radius, 270f),
        ];
        foreach (var (cx, cz, start) in corners)
        {
            for (var s = 0; s <= stepsPerCorner; s++)
            {
                var a = (start + 90f * s / stepsPerCorner) * MathF.PI / 180f;
                points.Add(new Vector3(cx + radius * MathF.Cos(a), 0f, cz + radius * MathF.Sin(a)));
            }
        }

        return points;
    }

    /// <summary>Concrete walls round the map, 10 m inside the ground's edge.</summary>
    private static void BuildWalls(Scene scene, SceneObject world)
    {
        var walls = scene.CreateObject("Walls", world);
        const float w = HalfSize - 10f;
        WorldKit.Barrier(scene, walls, new Vector3(-w, 0f, -w), new Vector3(w, 0f, -w), 1.4f);
        WorldKit.Barrier(scene, walls, new Vector3(w, 0f, -w), new Vector3(w, 0f, w), 1.4f);
        WorldKit.Barrier(scene, walls, new Vector3(w, 0f, w), new Vector3(-w, 0f, w), 1.4f);
        WorldKit.Barrier(scene, walls, new Vector3(-w, 0f, w), new Vector3(-w, 0f, -w), 1.4f);
    }

    /// <summary>East of the avenue's south half (+X, on the left when driving north): two ramps, crates, barriers.</summary>
    private static void BuildStuntField(Scene scene, SceneObject world)
    {
        var field = scene.CreateObject("Stunt Field", world);
        WorldKit.Pad(scene, field, new Vector3(80f, 0f, -70f), new Vector2(112f, 84f), new Colour(188, 164, 118), surface: SurfaceKind.Dirt);
        WorldKit.Ramp(scene, field, new Vector3(42f, 0f, -100f), 0f, 10f, 6f, 1.8f);
        WorldKit.Ramp(scene, field, new Vector3(100f, 0f, -108f), 0f, 15f, 7f, 3.2f, new Colour(60, 130, 220));
        WorldKit.Barrier(scene, field, new Vector3(136f, 0f, -112f), new Vector3(136f, 0f, -30f));

        // A row to plough through, and a small stack behind it.
        Colour[] crateColours = [WorldKit.Wood, new Colour(200, 70, 50), WorldKit.Wood, new Colour(60, 110, 190)];
        for (var i = 0; i < 8; i++)
            WorldKit.Crate(scene, field, new Vector3(14f + i * 1.6f, 0f, -72f), 1.2f, crateColours[i % crateColours.Length]);
        for (var level = 0; level < 3; level++)
            for (var i = 0; i < 3 - level; i++)
                WorldKit.Crate(scene, field, new Vector3(60f + (i + level * 0.5f) * 1.25f, level * 1.2f, -60f), 1.2f, crateColours[(i + level) % crateColours.Length]);
    }

    /// <summary>A street of buildings either side of the avenue north of the crossroads (the right side is longer).</summary>
    private static void BuildTown(Scene scene, SceneObject world)
    {
        var town = scene.CreateObject("Town", world);
        (float Z, float Width, float Height, float Depth)[] west =
        [
            (26f, 18f, 16f, 14f), (48f, 16f, 26f, 16f), (70f, 20f, 12f, 14f), (94f, 18f, 34f, 18f), (114f, 12f, 20f, 12f),
        ];
        for (var i = 0; i < west.Length; i++)
        {
            var (z, w, h, d) = west[i];
            WorldKit.Building(scene, town, new Vector3(-16f - d * 0.5f, 0f, z), new Vector3(d, h, w), Decor.BuildingColours[(i * 3 + 1) % Decor.BuildingColours.Length]);
        }

        WorldKit.Building(scene, town, new Vector3(24f, 0f, 26f), new Vector3(16f, 18f, 18f), Decor.BuildingColours[4]);
        WorldKit.Building(scene, town, new Vector3(24f, 0f, 106f), new Vector3(14f, 24f, 20f), Decor.BuildingColours[6]);

        // A boulevard of trees along the avenue's southern half, between the lamps.
        for (var z = -108f; z <= -24f; z += 24f)
        {
            WorldKit.Tree(scene, town, new Vector3(-AvenueWidth * 0.5f - 4f, 0f, z), 6.5f);
            WorldKit.Tree(scene, town, new Vector3(AvenueWidth * 0.5f + 4f, 0f, z), 6.5f);
        }
    }

    /// <summary>Lamps along the avenue and the start arch.</summary>
    private static void BuildAvenueDressing(Scene scene, SceneObject world)
    {
        var dressing = scene.CreateObject("Avenue", world);
        var edge = AvenueWidth * 0.5f + 1.5f;
        for (var z = -120f; z <= 120f; z += 24f)
        {
            if (MathF.Abs(z) < 14f)
                continue;
            // Arms reach over the road: +Z turned -90° points to -X.
            WorldKit.Lamp(scene, dressing, new Vector3(edge, 0f, z), -90f);
            WorldKit.Lamp(scene, dressing, new Vector3(-edge, 0f, z), 90f);
        }

        WorldKit.Arch(scene, dressing, new Vector3(0f, 0f, StartPoint.Z + 12f), 0f, AvenueWidth + 2f, new Colour(255, 190, 40));
    }
}
