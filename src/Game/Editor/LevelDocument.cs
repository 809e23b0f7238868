using System.Numerics;
using System.Text.Json;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

/// <summary>
/// The level being edited, as plain data apart from any scene: the points the route is drawn through, the
/// gates and finish as distances along the road, the start, the props, the countdown, the title and the
/// course whose look and rules it plays by. Changed only through <see cref="EditHistory"/>, which counts each
/// change in <see cref="Version"/> so views redraw only when something changed.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>Countdown a new level starts with, seconds.</summary>
    public const int DefaultLevelTime = 90;

    public const int MinLevelTime = 10;
    public const int MaxLevelTime = 600;

    public const float DefaultRoadWidth = 12f;

    /// <summary>How far, metres, a copied shipped road's points may be left out of line with its own.</summary>
    public const float ShippedTolerance = 0.05f;

    /// <summary>Where the route is drawn through, x and z in metres; the road is the smooth curve through them.</summary>
    public List<Vector2> Route { get; } = new();

    /// <summary>Checkpoint gates in driving order, metres along the road.</summary>
    public List<float> Gates { get; } = new();

    /// <summary>Metres along the road; null: the road's end.</summary>
    public float? Finish { get; set; }

    /// <summary>Where the car stands at the start; null: at the road's first point, facing along it.</summary>
    public StartSpot? Start { get; set; }

    /// <summary>Course objects as the level file keeps them ("at" and "offset" along the road).</summary>
    public List<PropEntry> Props { get; } = new();

    public int LevelTime { get; set; } = DefaultLevelTime;
    public string Title { get; set; } = "My level";
    public Course Course { get; set; } = Course.City;
    public float RoadWidth { get; set; } = DefaultRoadWidth;

    /// <summary>The verified drive's time; any edit clears it, as the level it was measured on is gone.</summary>
    public double? AuthorTime { get; set; }

    /// <summary>Raised by every change; a view compares it with the one it drew.</summary>
    public int Version { get; private set; }

    internal void Changed()
    {
        Version++;
        AuthorTime = null;
    }

    /// <summary>The road as the level will have it (empty below two route points).</summary>
    public RoutePath? Road()
    {
        var curve = RouteCurve.Through(Route);
        return curve.Count >= 2 ? new RoutePath(curve) : null;
    }

    /// <summary>A copy of a level file: its route points become the points to edit (or the ones it was drawn through).</summary>
    public static LevelDocument From(LevelFile file, int? levelTime = null)
    {
        var d = new LevelDocument
        {
            Title = file.Title ?? "My level",
            RoadWidth = file.RoadWidth ?? DefaultRoadWidth,
            Finish = file.Finish,
            LevelTime = Math.Clamp(levelTime ?? DefaultLevelTime, MinLevelTime, MaxLevelTime),
            AuthorTime = file.AuthorTime,
        };
        foreach (var p in file.ControlPoints ?? file.Route ?? [])
            if (p is { Length: 2 })
                d.Route.Add(new Vector2(p[0], p[1]));
        d.Gates.AddRange(file.Gates ?? []);
        if (file.Start is { X: float x, Z: float z, Yaw: float yaw })
            d.Start = new StartSpot(x, z, yaw);
        foreach (var p in file.Props ?? [])
            d.Props.Add(Copy(p));
        return d;
    }

    /// <summary>A copy of a shipped level to edit, with its countdown.</summary>
    public static LevelDocument FromShipped(Course course, int level, string? contentRoot = null, int? levelTime = null)
    {
        var file = Resources.Read<LevelFile>(LevelLoader.PathOf(course, level, contentRoot));
        var d = From(file, levelTime);
        // A shipped road is dense (a point every few metres); the points of its straights add nothing to edit.
        var simple = RouteCurve.Simplify(d.Route, ShippedTolerance);
        d.Route.Clear();
        d.Route.AddRange(simple);
        d.Course = course;
        d.Title = $"{file.Title ?? CourseInfo.SceneName(course) + " " + level} (copy)";
        // The copy is a new level: its author time is made by its own verify.
        d.AuthorTime = null;
        return d;
    }

    /// <summary>
    /// The level file this document makes: the route is the sampled curve, the finish at most the road's end,
    /// the start at the road's first point when none was placed. Null with the reason when it cannot make one.
    /// </summary>
    public LevelFile? ToFile(out string problem)
    {
        problem = "";
        var curve = RouteCurve.Through(Route);
        if (curve.Count < 2)
        {
            problem = "the route needs at least two points";
            return null;
        }

        var road = new RoutePath(curve);
        var start = Start ?? new StartSpot(curve[0].X, curve[0].Z, road.YawAt(0f));
        return new LevelFile
        {
            Level = 1,
            Title = Title,
            RoadWidth = RoadWidth,
            Start = new StartPlacement { X = start.X, Z = start.Z, Yaw = start.Yaw },
            Route = curve.Select(p => new[] { Round(p.X), Round(p.Z) }).ToList(),
            ControlPoints = Route.Select(p => new[] { p.X, p.Y }).ToList(),
            Gates = [.. Gates],
            Finish = Finish is { } f ? MathF.Min(f, road.Length) : null,
            Props = Props.Select(Copy).ToList(),
            AuthorTime = AuthorTime,
        };
    }

    /// <summary>A deep copy: the document's props are its own, never shared with a file or another document.</summary>
    public static PropEntry Copy(PropEntry p) =>
        JsonSerializer.Deserialize<PropEntry>(JsonSerializer.Serialize(p, Resources.JsonOptions), Resources.JsonOptions)!;

    // Centimetres are plenty for a road, and the file stays readable.
    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}

/// <summary>Where the car starts: metres, and degrees about +Y (0 faces +Z).</summary>
public readonly record struct StartSpot(float X, float Z, float Yaw);
