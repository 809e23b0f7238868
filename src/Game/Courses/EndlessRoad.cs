using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>Something in a lane of the endless road that a driver must not run into.</summary>
public sealed class RoadHazard(SceneObject owner, int lane, float halfLength, bool moving)
{
    public SceneObject Owner { get; } = owner;
    public int Lane { get; } = lane;

    /// <summary>Half its extent along the road, metres.</summary>
    public float HalfLength { get; } = halfLength;

    public bool Moving { get; } = moving;

    /// <summary>Metres per second along the road (traffic), 0 for things that stand.</summary>
    public float Speed { get; set; }

    public float Z => Owner.Transform.Position.Z;
    public bool IsGone => Owner.IsDestroyed;
}

/// <summary>
/// The endless highway: four lanes, one way, swinging gently left and right as it runs north (+Z). It is built
/// in 80 m stretches a few hundred metres ahead of the player's car and taken away behind it, so however far
/// the car goes the scene holds the same amount of road. Distances along the road are taken as Z: the swing
/// is gentle enough that they differ by well under one per cent. Split: layout and recycling here, what a
/// stretch holds in the Chunks file.
/// </summary>
public sealed partial class EndlessRoad : Component
{
    public const float ChunkLength = 80f;
    public const int LaneCount = 4;
    public const float LaneWidth = 3.5f;
    public const float RoadWidth = LaneCount * LaneWidth + 0.5f;

    /// <summary>Lanes 0 and 1 (left) are the fast lanes where hurdles stand; 2 and 3 carry the traffic.</summary>
    public const int FirstSlowLane = 2;

    /// <summary>Sideways swing of the road, metres, and the length of one swing, metres.</summary>
    private const float Swing = 26f;
    private const float SwingLength = 1100f;

    /// <summary>Stretches kept in front of the car's stretch (past the fogged-out view) and behind it.</summary>
    public const int ChunksAhead = 8;
    public const int ChunksBehind = 2;

    /// <summary>Stretches built per frame at most once the scene runs, so a fast car never causes a long frame.</summary>
    private const int BuildsPerFrame = 2;

    /// <summary>Where the start line is, metres along the road.</summary>
    public const float StartZ = 10f;

    public EndlessStage Stage { get; set; } = new(1);

    // Per scene load.
    private readonly Dictionary<int, SceneObject> chunks = new();
    private readonly List<int> dropping = new();
    private readonly List<RoadHazard> hazards = new();
    private SceneObject? chunkRoot;
    private SceneObject? trafficRoot;
    private SceneObject? car;

    /// <summary>Things in the lanes now, traffic included; gone ones are dropped each frame.</summary>
    public IReadOnlyList<RoadHazard> Hazards => hazards;

    /// <summary>Metres along the road of this stage's finish line.</summary>
    public float FinishZ => StartZ + Stage.FinishDistance;

    /// <summary>The last stretch there is: two past the finish, for the run-out.</summary>
    public int LastChunk => (int)MathF.Floor(FinishZ / ChunkLength) + 2;

    /// <summary>How far the car has got past the start line this run, metres (never less than 0).</summary>
    public float Distance { get; private set; }

    public int ChunksAlive => chunks.Count;
    public int ChunksBuilt { get; private set; }
    public int ChunksRecycled { get; private set; }

    /// <summary>Front of the built road, metres along it.</summary>
    public float BuiltTo { get; private set; }

    // ---- the road's shape ----

    public static Vector3 CentreAt(float z) => new(Swing * MathF.Sin(z * (MathF.PI * 2f / SwingLength)), 0f, z);

    public static Vector3 DirectionAt(float z)
    {
        var dx = Swing * (MathF.PI * 2f / SwingLength) * MathF.Cos(z * (MathF.PI * 2f / SwingLength));
        return Vector3.Normalize(new Vector3(dx, 0f, 1f));
    }

    public static float YawAt(float z) => RoutePath.YawOf(DirectionAt(z));

    /// <summary>Metres right of the centre line of lane 0..3 (0 is the leftmost).</summary>
    public static float LaneOffset(int lane) => (lane - (LaneCount - 1) * 0.5f) * LaneWidth;

    /// <summary>A point <paramref name="offset"/> metres right of the centre line at <paramref name="z"/>.</summary>
    public static Vector3 OffsetPoint(float z, float offset) => CentreAt(z) + RoutePath.RightOf(DirectionAt(z)) * offset;

    public static Vector3 LanePoint(float z, int lane) => OffsetPoint(z, LaneOffset(lane));

    /// <summary>Metres right of the centre line of a point.</summary>
    public static float OffsetOf(Vector3 p) => Vector3.Dot(p - CentreAt(p.Z), RoutePath.RightOf(DirectionAt(p.Z)));

    // ---- building and recycling ----

    /// <summary>Builds the road around the start line; call from the scene builder, before anything is created.</summary>
    public void BuildStart(Scene scene)
    {
        chunkRoot = scene.CreateObject("Road Stretches", SceneObject);
        trafficRoot = scene.CreateObject("Traffic", SceneObject);
        var first = ChunkOf(StartZ);
        for (var k = first - ChunksBehind; k <= Math.Min(first + ChunksAhead, LastChunk); k++)
            BuildChunk(k);
    }

    protected override void Tick()
    {
        if (car is null || !car.ActiveInHierarchy || car.IsDestroyed)
            car = FindWithTag(Tags.Car);
        if (car is null || chunkRoot is null)
            return;

        var z = car.Transform.Position.Z;
        Distance = MathF.Max(Distance, z - StartZ);
        var current = ChunkOf(z);

        // Behind first, so the scene never holds more than its share.
        dropping.Clear();
        foreach (var k in chunks.Keys)
            if (k < current - ChunksBehind)
                dropping.Add(k);
        foreach (var k in dropping)
        {
            Destroy(chunks[k]);
            chunks.Remove(k);
            ChunksRecycled++;
        }

        var built = 0;
        var last = Math.Min(current + ChunksAhead, LastChunk);
        for (var k = current - ChunksBehind; k <= last && built < BuildsPerFrame; k++)
        {
            if (chunks.ContainsKey(k))
                continue;
            BuildChunk(k);
            built++;
        }

        hazards.RemoveAll(static h => h.IsGone);
    }

    public static int ChunkOf(float z) => (int)MathF.Floor(z / ChunkLength);

    /// <summary>Traffic that drove past the built road, or fell far behind the car, is taken away.</summary>
    internal bool IsOutOfRange(float z)
    {
        var carZ = car?.Transform.Position.Z ?? StartZ;
        return z > BuiltTo + ChunkLength || z < carZ - ChunksBehind * ChunkLength - ChunkLength;
    }

    private void BuildChunk(int k)
    {
        var chunk = Scene.CreateObject("Stretch " + k, chunkRoot);
        chunks[k] = chunk;
        FillChunk(chunk, k);
        BuiltTo = MathF.Max(BuiltTo, (k + 1) * ChunkLength);
        ChunksBuilt++;
    }
}
