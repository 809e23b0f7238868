using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Theatre;

/// <summary>The theatre's ways of looking at the run.</summary>
public enum TheatreView
{
    /// <summary>Behind the car, level with its heading.</summary>
    Chase,

    /// <summary>The nearest of the cameras standing along the route, turned to the car; the next takes over as the car passes.</summary>
    Trackside,

    /// <summary>Around the car, turned by dragging the mouse or with the steering keys, nearer or further with throttle and brake.</summary>
    Orbit,
}

/// <summary>
/// Places the theatre's camera for the step on show. Trackside cameras are set once, along the route the run
/// drove: one every <see cref="TracksideSpacing"/> metres, beside the road and above it. Allocates nothing per frame.
/// </summary>
public sealed class TheatreCamera : Component
{
    public const float TracksideSpacing = 45f;
    private const float TracksideSide = 9f;
    private const float TracksideHeight = 4.5f;
    private const float ChaseBack = 7.5f;
    private const float ChaseUp = 2.8f;

    private Vector3[] trackside = [];

    public TheatreView View { get; set; } = TheatreView.Chase;

    /// <summary>Orbit: heading around the car (radians), height angle (radians) and distance (metres).</summary>
    public float OrbitYaw { get; set; }
    public float OrbitPitch { get; set; } = 0.35f;
    public float OrbitDistance { get; set; } = 9f;

    /// <summary>The trackside camera in use, -1 in the other views.</summary>
    public int TracksideIndex { get; private set; } = -1;

    public IReadOnlyList<Vector3> TracksidePlaces => trackside;

    /// <summary>Stands trackside cameras along the car's path, alternating sides so each sees the car come and go.</summary>
    public void PlaceTrackside(IReadOnlyList<CarPose> path)
    {
        var places = new List<Vector3>();
        var travelled = TracksideSpacing; // the first stands at the start
        for (var k = 1; k < path.Count; k++)
        {
            var step = path[k].Position - path[k - 1].Position;
            travelled += new Vector2(step.X, step.Z).Length();
            if (travelled < TracksideSpacing && k > 1)
                continue;
            travelled = 0;
            var ahead = new Vector3(step.X, 0, step.Z);
            if (ahead.LengthSquared() < 1e-8f)
                ahead = Vector3.Transform(Vector3.UnitZ, path[k].Rotation) with { Y = 0 };
            if (ahead.LengthSquared() < 1e-8f)
                continue;
            ahead = Vector3.Normalize(ahead);
            var side = Vector3.Cross(Vector3.UnitY, ahead) * (places.Count % 2 == 0 ? TracksideSide : -TracksideSide);
            places.Add(path[k].Position + side + new Vector3(0, TracksideHeight, 0));
        }

        trackside = places.ToArray();
    }

    /// <summary>Looks at <paramref name="car"/> from where the view puts the camera.</summary>
    public void Frame(CarPose car)
    {
        var target = car.Position + new Vector3(0, 1f, 0);
        Vector3 eye;
        TracksideIndex = -1;
        switch (View)
        {
            case TheatreView.Trackside when trackside.Length > 0:
                TracksideIndex = Nearest(car.Position);
                eye = trackside[TracksideIndex];
                break;
            case TheatreView.Orbit:
                var flat = MathF.Cos(OrbitPitch) * OrbitDistance;
                eye = target + new Vector3(MathF.Sin(OrbitYaw) * flat, MathF.Sin(OrbitPitch) * OrbitDistance, MathF.Cos(OrbitYaw) * flat);
                break;
            default:
                var forward = Vector3.Transform(Vector3.UnitZ, car.Rotation) with { Y = 0 };
                forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
                eye = car.Position - forward * ChaseBack + new Vector3(0, ChaseUp, 0);
                break;
        }

        Transform.Position = eye;
        Transform.Rotation = Play.Motion.WaypointArrow.LookRotation(target - eye);
    }

    private int Nearest(Vector3 at)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < trackside.Length; i++)
        {
            var d = Vector3.DistanceSquared(trackside[i], at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
