/*
 * Fills one 80 m stretch of the endless road. BuildChunk makes the stretch's object and calls
 * FillChunk, which lays ground, road, rails and scenery, then, past the start line, hazards, coins
 * and traffic. The builders that draw lots each seed their own EndlessRandom with a different
 * salt, so a stretch built again repeats its draws, and an extra draw in one builder does not
 * shift another's. They share the hazards list: BuildHazards and BuildTraffic add to it, and
 * BuildCoins reads it.
 */
using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.World;
using GateRally.Vehicles;

namespace GateRally.Game.Courses;

public sealed partial class EndlessRoad
{
    /// <summary>No hurdles this close to the start line or the finish, metres.</summary>
    private const float QuietStart = 150f;
    private const float QuietFinish = 60f;

    /// <summary>Speeds of the two slow lanes, m/s: each lane one speed, so its cars never close up.</summary>
    private static readonly ImmutableArray<float> SlowLaneSpeeds = [13f, 10f];

    /// <summary>
    /// Picked by a draw modulo the length, so adding a shape changes which one existing stages
    /// show.
    /// </summary>
    private static readonly ImmutableArray<string> HurdleShapes = ["cone", "barrel", "block"];

    /// <summary>What the stage looks like: day, desert, dusk in turn.</summary>
    public int Theme => (Stage.Number - 1) % 3;

    private void FillChunk(SceneObject chunk, int k)
    {
        var from = k * ChunkLength;
        var to = from + ChunkLength;
        var mid = from + ChunkLength * 0.5f;
        var scene = chunk.Scene;
        var ground = Theme switch { 1 => WorldKit.Sand, 2 => new Colour(86, 120, 70), _ => WorldKit.Grass };
        // A little longer than the stretch, so neighbouring slabs overlap rather than leave a seam.
        WorldKit.Ground(scene, chunk, CentreAt(mid) with { Z = mid }, new Vector2(520f, ChunkLength + 0.5f), ground,
            Theme == 1 ? SurfaceKind.Sand : SurfaceKind.Grass);

        // Nine points, 10 m apart, with both ends included, so neighbouring stretches share their
        // edge point and the road meets without a gap.
        var line = new List<Vector3>(9);
        for (var z = from; z <= to + 0.01f; z += 10f)
            line.Add(CentreAt(z));
        WorldKit.Road(scene, chunk, line, RoadWidth);
        BuildRails(chunk, from);
        BuildScenery(chunk, k, from);

        // Half-open range: a finish exactly on a boundary, say z = 800, belongs to stretch 10 and
        // not also to stretch 9.
        if (k * ChunkLength <= FinishZ && FinishZ < (k + 1) * ChunkLength)
            LevelBuilder.FinishLine(chunk, "Finish", CentreAt(FinishZ), YawAt(FinishZ), RoadWidth);
        // Stretches wholly behind the start (k = -2 and -1) keep only their looks.
        if (to <= StartZ)
            return;
        if (from < StartZ + 1f && StartZ < to)
            WorldKit.Arch(scene, chunk, CentreAt(StartZ + 6f), YawAt(StartZ + 6f), RoadWidth + 2f, new Colour(255, 190, 40));
        // Hazards must come before coins, which skip places near the hazards already listed.
        BuildHazards(chunk, k, from);
        BuildCoins(chunk, k, from);
        BuildTraffic(k, from);
    }

    /// <summary>Crash barriers along both edges in 20 m pieces (the road bends), and lamps every 40 m.</summary>
    private static void BuildRails(SceneObject chunk, float from)
    {
        var edge = RoadWidth * 0.5f + 1.3f;
        // Four pieces of 20 m make up ChunkLength; change one and the others must follow.
        for (var i = 0; i < 4; i++)
        {
            var a = from + i * 20f;
            var b = a + 20f;
            WorldKit.Barrier(chunk.Scene, chunk, OffsetPoint(a, -edge), OffsetPoint(b, -edge));
            WorldKit.Barrier(chunk.Scene, chunk, OffsetPoint(a, edge), OffsetPoint(b, edge));
        }

        for (var i = 0; i < 2; i++)
        {
            // At 10 m on the right and 50 m on the left, so the 40 m spacing carries on into the
            // next stretch.
            var z = from + 10f + i * 40f;
            var side = i == 0 ? 1f : -1f;
            // The arm reaches over the road: a lamp on the right looks left.
            WorldKit.Lamp(chunk.Scene, chunk, OffsetPoint(z, side * (edge + 1.2f)), YawAt(z) + side * 90f, 8f);
        }
    }

    private void BuildScenery(SceneObject chunk, int k, float from)
    {
        // Seeded by theme rather than stage number, so stages 1 and 4 draw the same scenery.
        var random = new EndlessRandom(Theme, k, 1);
        var scene = chunk.Scene;
        var count = 7 + random.Below(4);
        for (var i = 0; i < count; i++)
        {
            var z = from + random.Range(0f, ChunkLength);
            var side = random.Chance(0.5f) ? 1f : -1f;
            // From 17.25 to 77.25 m off the centre line, well outside the rails at 8.55 m.
            var offset = side * (RoadWidth * 0.5f + random.Range(10f, 70f));
            var at = OffsetPoint(z, offset);
            var pick = random.Value();
            switch (Theme)
            {
                case 1:
                    if (pick < 0.55f)
                        DesertKit.Cactus(scene, chunk, at, random.Range(2.5f, 5f));
                    else
                        DesertKit.RockStack(scene, chunk, at, new Vector3(random.Range(4f, 12f), random.Range(3f, 14f), random.Range(4f, 10f)), random.Range(0f, 90f));
                    break;
                case 2:
                    if (pick < 0.6f && MathF.Abs(offset) > 24f)
                        WorldKit.Building(scene, chunk, at, new Vector3(random.Range(10f, 18f), random.Range(12f, 40f), random.Range(10f, 18f)),
                            Decor.BuildingColours[random.Below(Decor.BuildingColours.Length)], YawAt(z));
                    else
                        WorldKit.Tree(scene, chunk, at, random.Range(5f, 9f));
                    break;
                default:
                    // A draw of 0.8 or more within 24 m of the centre places nothing, so count is
                    // an upper limit here.
                    if (pick < 0.8f)
                        WorldKit.Tree(scene, chunk, at, random.Range(5f, 10f));
                    else if (MathF.Abs(offset) > 24f)
                        WorldKit.Building(scene, chunk, at, new Vector3(random.Range(8f, 14f), random.Range(6f, 12f), random.Range(8f, 14f)),
                            Decor.BuildingColours[random.Below(Decor.BuildingColours.Length)], YawAt(z));
                    break;
            }
        }
    }

    /// <summary>Rows across the fast lanes: a hurdle or a pool in one of them, or in both from the harder stages on.</summary>
    private void BuildHazards(SceneObject chunk, int k, float from)
    {
        var random = new EndlessRandom(Stage.Number, k, 2);
        var rows = Stage.HazardRows;
        for (var r = 0; r < rows; r++)
        {
            // Rows sit mid-way in equal shares of the stretch, then shift by up to 6 m: two rows
            // centre on 20 and 60 m.
            var z = from + ChunkLength * (r + 0.5f) / rows + random.Range(-6f, 6f);
            // The chance is drawn before the position is tested, so a row in a quiet zone still
            // uses up its draw. Nothing stands before z = 160.
            if (!random.Chance(Stage.RowChance) || z < StartZ + QuietStart || z > FinishZ - QuietFinish)
                continue;
            var both = random.Chance(Stage.DoubleChance);
            // Drawn even when both lanes are filled, which then ignore it.
            var first = random.Below(FirstSlowLane);
            for (var lane = 0; lane < FirstSlowLane; lane++)
            {
                if (!both && lane != first)
                    continue;
                var at = LanePoint(z, lane);
                // Drawn per lane, so a double row can pair a pool with a hurdle.
                if (random.Chance(Stage.PoolChance))
                {
                    var pool = LevelBuilder.WaterZone(chunk, $"Pool {k}.{r}.{lane}", at, YawAt(z), LaneWidth - 0.3f, 7f);
                    // Half of the pool's 7 m length; keep the two in step.
                    hazards.Add(new RoadHazard(pool, lane, 3.5f, moving: false));
                }
                else
                {
                    var hurdle = LevelBuilder.Hurdle(chunk, $"Hurdle {k}.{r}.{lane}", at, YawAt(z), HurdleShapes[random.Below(HurdleShapes.Length)]);
                    hazards.Add(new RoadHazard(hurdle, lane, 0.8f, moving: false));
                }
            }
        }
    }

    /// <summary>Now and then a line of three coins down one lane, clear of the rows of hurdles.</summary>
    private void BuildCoins(SceneObject chunk, int k, float from)
    {
        var random = new EndlessRandom(Stage.Number, k, 3);
        if (!random.Chance(0.55f) || from < StartZ + 40f || from > FinishZ)
            return;
        var lane = random.Below(LaneCount);
        // The last coin lies 16 m past the first, so at most 72 m in, still inside this stretch.
        var start = from + random.Range(4f, ChunkLength - 24f);
        for (var i = 0; i < 3; i++)
        {
            var z = start + i * 8f;
            // Only the coin that is too close is left out: within 6.8 m of a hurdle's middle, or
            // 9.5 m of a pool's.
            if (lane < FirstSlowLane && IsNearHazard(lane, z, 6f))
                continue;
            LevelBuilder.Coin(chunk, $"Coin {k}.{i}", LanePoint(z, lane), YawAt(z));
        }
    }

    private bool IsNearHazard(int lane, float z, float margin)
    {
        // Traffic is passed over because it will have moved on.
        foreach (var h in hazards)
            if (h.Lane == lane && !h.Moving && MathF.Abs(h.Z - z) < h.HalfLength + margin)
                return true;
        return false;
    }

    /// <summary>A car in each slow lane now and then, setting off from this stretch at its lane's speed.</summary>
    private void BuildTraffic(int k, float from)
    {
        var random = new EndlessRandom(Stage.Number, k, 4);
        if (trafficRoot is null || from < StartZ + 60f || from > FinishZ - 100f)
            return;
        for (var lane = FirstSlowLane; lane < LaneCount; lane++)
        {
            if (!random.Chance(Stage.TrafficChance))
                continue;
            var z = from + random.Range(5f, ChunkLength - 5f);
            // Hung on trafficRoot, not the stretch, because the car drives on into other
            // stretches; EndlessTraffic removes it once out of range.
            var car = LevelBuilder.TrafficCar(trafficRoot, $"Traffic {k}.{lane}", LanePoint(z, lane), YawAt(z), random.Below(4));
            // Needs one speed per slow lane: lane 2 reads entry 0, 13 m/s.
            var speed = SlowLaneSpeeds[lane - FirstSlowLane];
            var hazard = new RoadHazard(car, lane, 2.4f, moving: true) { Speed = speed };
            // Along must start at z, since the first FixedTick sets the position from it.
            car.AddComponent(new EndlessTraffic { Road = this, Lane = lane, Speed = speed, Along = z });
            hazards.Add(hazard);
        }
    }
}
