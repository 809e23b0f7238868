using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Fixed steps between looks for roads laid in the scene, once its structure changed.</summary>
    private const int RoadsRescanSteps = 30;

    private readonly List<RoadStrip> roads = new();
    private long roadsVersion = -1;
    private int roadsRescanIn;

    /// <summary>What a wheel stands on (road when airborne).</summary>
    public SurfaceKind WheelSurface(int index) => index >= 0 && index < wheelCount && wheels[index].Grounded ? wheels[index].Surface : SurfaceKind.Road;

    /// <summary>What most grounded wheels stand on, rear wheels breaking a tie; road when airborne.</summary>
    public SurfaceKind Surface { get; private set; }

    /// <summary>A wheel's surface from the collider its ray hit: the collider's <see cref="GroundSurface"/>, the
    /// strip's own surface where a <see cref="RoadStrip"/> covers the contact point (a road wins over a patch),
    /// road for everything unmarked (ramps, decks).</summary>
    private void SenseSurface(ref Wheel w, Collider ground)
    {
        if (!ReferenceEquals(ground, w.GroundCollider))
        {
            w.GroundCollider = ground;
            w.GroundKind = ground.SceneObject.GetComponent<GroundSurface>()?.Kind ?? SurfaceKind.Road;
        }

        var kind = w.GroundKind;
        if (kind != SurfaceKind.Road)
            kind = StripUnder(ref w, kind);
        w.Surface = kind;
        w.Feel = SurfaceFeel.Of(kind);
    }

    /// <summary>The surface of the strips under the wheel's contact, or <paramref name="ground"/> where none lies.</summary>
    private SurfaceKind StripUnder(ref Wheel w, SurfaceKind ground)
    {
        RefreshRoads();
        if (w.LastRoad is { Surface: SurfaceKind.Road } last && last.IsAlive && last.IsActiveAndEnabled && last.Contains(w.ContactPoint))
            return SurfaceKind.Road;
        var found = ground;
        for (var i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            if (!r.IsAlive || !r.IsActiveAndEnabled || !r.Contains(w.ContactPoint))
                continue;
            w.LastRoad = r;
            if (r.Surface == SurfaceKind.Road)
                return SurfaceKind.Road;
            found = r.Surface;
        }

        return found;
    }

    /// <summary>The scene's active roads, looked up again a little after its structure changed (the endless
    /// highway lays new road ahead all the time; levels switch theirs on and off).</summary>
    private void RefreshRoads()
    {
        if (roadsRescanIn > 0)
            roadsRescanIn--;
        if (Scene.StructureVersion == roadsVersion || roadsRescanIn > 0)
            return;
        roadsVersion = Scene.StructureVersion;
        roadsRescanIn = RoadsRescanSteps;
        roads.Clear();
        Scene.FindAll(roads);
    }

    /// <summary>Majority surface of the grounded wheels, after they were sensed.</summary>
    private void SummariseSurface()
    {
        Span<int> votes = stackalloc int[4];
        var best = SurfaceKind.Road;
        var bestVotes = 0;
        for (var i = wheelCount - 1; i >= 0; i--)
        {
            if (!wheels[i].Grounded)
                continue;
            var k = (int)wheels[i].Surface;
            if (++votes[k] > bestVotes)
            {
                bestVotes = votes[k];
                best = wheels[i].Surface;
            }
        }

        Surface = best;
    }

    /// <summary>Mean grip share of the front wheels' surfaces (1 on road or in the air): the steering lock follows it.</summary>
    private float FrontSurfaceGrip()
    {
        float sum = 0f;
        var n = 0;
        for (var i = 0; i < wheelCount; i++)
        {
            if (!wheels[i].Front || !wheels[i].Grounded)
                continue;
            sum += wheels[i].Feel.Grip;
            n++;
        }

        return n > 0 ? sum / n : 1f;
    }
}
