using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Courses;

/// <summary>
/// The course map in a corner of the HUD, north up: the level's route (the part still to drive brighter), the
/// gates still to pass (the next one ringed), the finish and the car with a tick for its heading. A car off
/// the map is pinned to its edge on the side where it is, so the way back reads at a glance. It only looks:
/// gates passed are the vehicle's own count, the route and gates those of the level the controller switched on.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Most gates a level has; the dots are made once.</summary>
    public const int MaxGates = 16;

    /// <summary>How far the drawn route may stray from the real one, metres: a few hundred points at most.</summary>
    private const float RouteTolerance = 2f;

    /// <summary>Free border inside the map, as a fraction of its side.</summary>
    private const float Margin = 0.08f;

    public static readonly Colour RouteColour = new(150, 160, 180, 150);
    public static readonly Colour AheadColour = new(240, 244, 255);
    public static readonly Colour GateColour = new(90, 220, 255);
    public static readonly Colour FinishColour = new(255, 214, 64);
    public static readonly Colour CarColour = new(255, 80, 60);

    public Sketch? Map;

    private LevelRoute? route;
    private VehicleController? car;
    private readonly List<float> pointDistances = new();
    private Vector2 min;
    private float span = 1f;
    private float progress;
    private float lookFor;
    private SketchLine? whole;
    private SketchLine? ahead;
    private SketchLine? heading;
    private readonly SketchDot[] gates = new SketchDot[MaxGates];
    private SketchDot? finish;
    private SketchDot? nextRing;
    private SketchDot? carDot;

    /// <summary>The level whose route is drawn; null until one is active.</summary>
    public LevelRoute? Route => route;

    /// <summary>Gates shown as still to pass, in order (for tests and the beacon's agreement).</summary>
    public int GatesShown
    {
        get
        {
            var n = 0;
            foreach (var g in gates)
                if (g is { Visible: true })
                    n++;
            return n;
        }
    }

    /// <summary>Where a world point lands on the map, 0..1 each way (not clamped).</summary>
    public Vector2 ToMap(Vector3 world) =>
        new(Margin + (1f - 2f * Margin) * ((min.X + span - world.X) / span),
            Margin + (1f - 2f * Margin) * ((min.Y + span - world.Z) / span));

    public SketchDot? CarDot => carDot;
    public SketchDot? FinishDot => finish;
    public SketchDot? NextGateRing => nextRing;
    public IReadOnlyList<SketchDot> GateDots => gates;
    public SketchLine? AheadLine => ahead;

    /// <summary>The map widget in the HUD's top right corner, under the pause and camera buttons.</summary>
    public static Minimap Build(SceneObject hud)
    {
        var frame = Panel(hud, "Minimap", TopRight, new Vector2(-118, 206), new Vector2(212, 212), StripBack, 0.1f);
        var sketch = Filled(frame, "Map", 4f).AddComponent(new Sketch());
        return frame.AddComponent(new Minimap { Map = sketch });
    }

    protected override void Started() => Tick();

    protected override void Tick()
    {
        if (Map is null)
            return;
        if (route is not { IsAlive: true } || !route.SceneObject.ActiveInHierarchy)
        {
            // A look-up walks the whole scene: while no level is on (a level number past the course), not every frame.
            lookFor -= Clock.UnscaledDelta;
            route = lookFor <= 0f ? Scene.FindFirst<LevelRoute>() : null;
            if (route is null)
            {
                if (lookFor <= 0f)
                    lookFor = 0.5f;
                Map.Enabled = false;
                return;
            }

            Lay(route);
        }

        Map.Enabled = true;
        // Kept when the finish takes the car out of the scene: the map shows where it went.
        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        var passed = car?.currentlyPassed ?? 0;
        for (var i = 0; i < gates.Length; i++)
            gates[i].Visible = i < route.Gates.Count && i >= passed;
        // The next gate is ringed; once every gate is passed, the finish.
        nextRing!.At = passed >= 0 && passed < route.Gates.Count ? gates[passed].At : finish!.At;

        if (car is null)
        {
            carDot!.Visible = heading!.Visible = false;
            return;
        }

        var position = car.Transform.Position;
        progress = route.Path.Project(position, MathF.Max(0f, progress - 30f), progress + 120f);
        // A car cutting across towards a later stretch has not driven what lies before the next gate.
        progress = MathF.Min(progress, passed < route.Gates.Count ? route.Gates[passed] : route.Finish);
        var from = FirstPointAfter(progress);
        if (from != ahead!.From)
            ahead.Points[ahead.From] = whole!.Points[ahead.From];
        ahead.From = from;
        // The bright line starts where the car is along the route, not at the last bend behind it.
        ahead.Points[from] = ToMap(route.Path.PointAt(progress));

        var at = ToMap(position);
        var inside = at.X is >= 0f and <= 1f && at.Y is >= 0f and <= 1f;
        at = Vector2.Clamp(at, new Vector2(0.03f), new Vector2(0.97f));
        carDot!.At = at;
        carDot.Ring = inside ? 0f : 2.5f;
        carDot.Visible = true;
        var f = car.Transform.Forward;
        var flat = new Vector2(-f.X, -f.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector2.Normalize(flat) : new Vector2(0f, -1f);
        heading!.Points[0] = at;
        heading.Points[1] = at + flat * 0.07f;
        heading.Visible = true;
    }

    /// <summary>Fits the level's route into the square and makes the lines and dots, once per level.</summary>
    private void Lay(LevelRoute level)
    {
        var path = level.Path;
        var points = LevelBuilder.Simplify(path.Points, RouteTolerance);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in path.Points)
        {
            lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
        }

        var size = hi - lo;
        span = MathF.Max(MathF.Max(size.X, size.Y), 20f);
        // Centred in the square: the shorter side gets equal room on both sides.
        min = (lo + hi) * 0.5f - new Vector2(span * 0.5f);

        Map!.Lines.Clear();
        Map.Dots.Clear();
        whole = new SketchLine { Colour = RouteColour, Width = 5f };
        ahead = new SketchLine { Colour = AheadColour, Width = 3f };
        pointDistances.Clear();
        // The simplified line keeps a subset of the route's own points, so each keeps its distance along it.
        var kept = new HashSet<Vector3>(points);
        for (var i = 0; i < path.Points.Count; i++)
        {
            var d = path.DistanceOf(i);
            if (d >= level.Finish)
                break;
            if (!kept.Contains(path.Points[i]))
                continue;
            pointDistances.Add(d);
            whole.Points.Add(ToMap(path.Points[i]));
            ahead.Points.Add(ToMap(path.Points[i]));
        }

        var end = ToMap(path.PointAt(level.Finish));
        whole.Points.Add(end);
        ahead.Points.Add(end);
        pointDistances.Add(level.Finish);
        Map.Lines.Add(whole);
        Map.Lines.Add(ahead);

        for (var i = 0; i < gates.Length; i++)
        {
            gates[i] = new SketchDot { Radius = 4.5f, Colour = GateColour, Visible = false };
            if (i < level.Gates.Count)
                gates[i].At = ToMap(path.PointAt(level.Gates[i]));
            Map.Dots.Add(gates[i]);
        }

        finish = new SketchDot { At = end, Radius = 6f, Colour = FinishColour };
        Map.Dots.Add(finish);
        nextRing = new SketchDot { Radius = 9f, Ring = 2.5f, Colour = Colour.White };
        Map.Dots.Add(nextRing);
        heading = new SketchLine { Colour = Colour.White, Width = 3f, Visible = false };
        heading.Points.Add(Vector2.Zero);
        heading.Points.Add(Vector2.Zero);
        Map.Lines.Add(heading);
        carDot = new SketchDot { Radius = 6f, Colour = CarColour, Visible = false };
        Map.Dots.Add(carDot);
        progress = 0f;
    }

    /// <summary>Index of the last drawn point at or before distance <paramref name="s"/>.</summary>
    private int FirstPointAfter(float s)
    {
        var i = 0;
        while (i + 1 < pointDistances.Count - 1 && pointDistances[i + 1] <= s)
            i++;
        return i;
    }
}
