using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Options;
using GateRally.Game.Play;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Courses;

/// <summary>
/// The course map in a corner of the HUD on an opaque ground: the level's route (the part still to drive
/// brighter), the gates still to pass (the next one ringed), the finish and the car as an arrow. By default
/// the map turns with the car so that its forward is up, and left and right on the map are left and right at
/// the wheel; the Options screen can hold it north up instead. A car off the map is pinned to its edge on the
/// side where it is, so the way back reads at a glance. It only looks: gates passed are the vehicle's own
/// count, the route and gates those of the level the controller switched on.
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

    // Under the car's arrow; off the map the pinned ring is in the car's colour.
    private static readonly Colour CarShade = new(0, 0, 0, 150);

    /// <summary>Opaque, so no scenery shows through behind the route.</summary>
    public static readonly Colour MapBack = new(16, 20, 30);

    public Sketch? Map;

    /// <summary>Under the map: how far the next gate (or the finish) is, straight-line metres.</summary>
    public Text? Distance;

    // What the distance line shows now, so the text is only rebuilt when it changes.
    private int shownMetres = -1;
    private int shownGate = -2;

    private LevelRoute? route;
    private VehicleController? car;
    private readonly List<float> pointDistances = new();
    // The route's middle in world metres (X, Z) and the world width that fits the square: the bounding box's
    // longer side north up; twice the farthest point from the middle when turning, so no turn pushes the route out.
    private Vector2 middle;
    private float span = 1f;
    private float turningSpan = 1f;

    // The map's "up" and "right" as directions of the north-up map (x right, y down); per frame.
    private Vector2 up = new(0f, -1f);
    private bool northUp = true;
    private Vector2 laidUp = new(float.NaN);

    // What the lines and dots were laid from, world X and Z, so a turn re-lays them without a new list.
    private readonly List<Vector2> routeWorld = new();
    private readonly Vector2[] gateWorld = new Vector2[MaxGates];
    private Vector2 finishWorld;
    private float progress;
    private readonly RouteLookup routes = new();
    private SketchLine? whole;
    private SketchLine? ahead;
    private SketchArrow? carArrow;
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

    /// <summary>Where a world point lands on the map as it is turned now, 0..1 each way (not clamped).</summary>
    public Vector2 ToMap(Vector3 world) => ToMap(new Vector2(world.X, world.Z));

    /// <summary>True while the map turns with the car (the player's option; heading up unless they chose north up).</summary>
    public bool HeadingUp => !northUp;

    public SketchArrow? CarArrow => carArrow;

    /// <summary>
    /// Map point of world (X, Z) for a map whose up is <paramref name="mapUp"/> (a direction of the north-up
    /// map, y down), fitted to <paramref name="fit"/> metres about <paramref name="centre"/>.
    /// </summary>
    internal static Vector2 Project(Vector2 worldXz, Vector2 centre, float fit, Vector2 mapUp)
    {
        // North up: +Z up and, seen from above, +X to the left.
        var d = new Vector2(centre.X - worldXz.X, centre.Y - worldXz.Y);
        var r = new Vector2(-mapUp.Y, mapUp.X);
        var turned = new Vector2(Vector2.Dot(d, r), -Vector2.Dot(d, mapUp));
        return new Vector2(0.5f) + turned * ((1f - 2f * Margin) / fit);
    }

    /// <summary>The map's up for a car facing <paramref name="forward"/> (world): its forward as a direction of the north-up map.</summary>
    internal static Vector2? UpFor(Vector3 forward)
    {
        var flat = new Vector2(-forward.X, -forward.Z);
        return flat.LengthSquared() > 1e-4f ? Vector2.Normalize(flat) : null;
    }

    private Vector2 ToMap(Vector2 worldXz) => Project(worldXz, middle, northUp ? span : turningSpan, up);

    public SketchDot? CarDot => carDot;
    public SketchDot? FinishDot => finish;
    public SketchDot? NextGateRing => nextRing;
    public IReadOnlyList<SketchDot> GateDots => gates;
    public SketchLine? AheadLine => ahead;

    /// <summary>The map widget in the HUD's top right corner, under the pause and camera buttons.</summary>
    public static Minimap Build(SceneObject hud)
    {
        var frame = Panel(hud, "Minimap", TopRight, new Vector2(-118, 206), new Vector2(212, 212), MapBack, 0.1f);
        // Its own canvas, so it can stay smaller than the HUD scale where the pedals come up under it.
        frame.AddComponent(new Canvas());
        frame.AddComponent(new MinimapFit());
        var sketch = Filled(frame, "Map", 4f).AddComponent(new Sketch());
        var strip = Panel(frame, "NextGate", BottomCentre, new Vector2(0, 22), new Vector2(212, 32), MapBack, 0.3f);
        var distance = Filled(strip, "Text").AddComponent(new Text { Value = "", FontSize = 20, Colour = Colour.White });
        return frame.AddComponent(new Minimap { Map = sketch, Distance = distance });
    }

    protected override void Started() => Tick();

    protected override void Tick()
    {
        if (Map is null)
            return;
        route = routes.Find(this, out var changed);
        if (route is null)
        {
            Map.Enabled = false;
            return;
        }

        if (changed)
            Lay(route);

        Map.Enabled = true;
        // Kept when the finish takes the car out of the scene: the map shows where it went.
        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        Turn();
        var passed = car?.currentlyPassed ?? 0;
        for (var i = 0; i < gates.Length; i++)
            gates[i].Visible = i < route.Gates.Count && i >= passed;
        // The next gate is ringed; once every gate is passed, the finish.
        nextRing!.At = passed >= 0 && passed < route.Gates.Count ? gates[passed].At : finish!.At;

        if (car is null)
        {
            carDot!.Visible = carArrow!.Visible = false;
            return;
        }

        var position = car.Transform.Position;
        ShowDistance(position, passed);
        progress = route.Path.Project(position, MathF.Max(0f, progress - 30f), progress + 120f);
        // A car cutting across towards a later stretch has not driven what lies before the next gate.
        progress = MathF.Min(progress, route.GoalAfter(passed));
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
        carDot.Colour = inside ? CarShade : CarColour;
        carDot.Visible = true;
        carArrow!.At = at;
        // Heading up the car always points up; north up it points where the car faces.
        var facing = UpFor(car.Transform.Forward) ?? up;
        carArrow.Direction = northUp ? facing : new Vector2(0f, -1f);
        carArrow.Visible = true;
    }

    private void ShowDistance(Vector3 position, int passed)
    {
        if (Distance is null || route is null)
            return;
        var gate = passed >= 0 && passed < route.Gates.Count ? passed : -1;
        var to = route.Path.PointAt(route.GoalAfter(passed));
        var metres = DistanceTexts.Shown((int)MathF.Round(new Vector2(to.X - position.X, to.Z - position.Z).Length()));
        if (metres == shownMetres && gate == shownGate)
            return;
        shownMetres = metres;
        shownGate = gate;
        Distance.Value = DistanceTexts.For(gate >= 0, metres);
    }

    /// <summary>Follows the option and the car's heading; re-lays the route and the dots when the map turned.</summary>
    private void Turn()
    {
        northUp = OptionsStore.Of(Runtime).Options.NorthUpMap;
        var wanted = new Vector2(0f, -1f);
        // A car on its side or nose has no heading to follow: the map keeps the last one.
        if (!northUp && car is not null)
            wanted = UpFor(car.Transform.Forward) ?? up;
        up = wanted;
        if (up == laidUp || whole is null || ahead is null)
            return;
        laidUp = up;
        for (var i = 0; i < routeWorld.Count; i++)
            whole.Points[i] = ahead.Points[i] = ToMap(routeWorld[i]);
        for (var i = 0; i < gates.Length; i++)
            gates[i].At = ToMap(gateWorld[i]);
        finish!.At = ToMap(finishWorld);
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
        middle = (lo + hi) * 0.5f;
        var reach = 0f;
        foreach (var p in path.Points)
            reach = MathF.Max(reach, Vector2.Distance(middle, new Vector2(p.X, p.Z)));
        turningSpan = MathF.Max(2f * reach, 20f);
        laidUp = new Vector2(float.NaN);
        routeWorld.Clear();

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
            routeWorld.Add(new Vector2(path.Points[i].X, path.Points[i].Z));
            whole.Points.Add(ToMap(path.Points[i]));
            ahead.Points.Add(ToMap(path.Points[i]));
        }

        var endWorld = path.PointAt(level.Finish);
        finishWorld = new Vector2(endWorld.X, endWorld.Z);
        routeWorld.Add(finishWorld);
        var end = ToMap(endWorld);
        whole.Points.Add(end);
        ahead.Points.Add(end);
        pointDistances.Add(level.Finish);
        Map.Lines.Add(whole);
        Map.Lines.Add(ahead);

        for (var i = 0; i < gates.Length; i++)
        {
            gates[i] = new SketchDot { Radius = 4.5f, Colour = GateColour, Visible = false };
            if (i < level.Gates.Count)
            {
                var g = path.PointAt(level.Gates[i]);
                gateWorld[i] = new Vector2(g.X, g.Z);
                gates[i].At = ToMap(g);
            }
            Map.Dots.Add(gates[i]);
        }

        finish = new SketchDot { At = end, Radius = 6f, Colour = FinishColour };
        Map.Dots.Add(finish);
        nextRing = new SketchDot { Radius = 9f, Ring = 2.5f, Colour = Colour.White };
        Map.Dots.Add(nextRing);
        Map.Arrows.Clear();
        // A dark disc under the arrow keeps it clear of the route line it sits on.
        carDot = new SketchDot { Radius = 10f, Colour = CarShade, Visible = false };
        Map.Dots.Add(carDot);
        carArrow = new SketchArrow { Length = 20f, Colour = CarColour, Outline = Colour.White, OutlineWidth = 1.5f, Visible = false };
        Map.Arrows.Add(carArrow);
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
