/*
 * Turns the edited level into coloured shapes taken from two marker pools, one for the road
 * surface and one for everything placed on it. Each LateTick compares the document, its version,
 * the camera's version and the selection with those of the last redraw, and stops there if all
 * match. A document change rebuilds the road and then the markers; a camera or selection change
 * refills the markers alone. DrawRoad has to come before DrawMarkers, because gates, finish and
 * props are stored as metres along the road and find their place through the path it leaves
 * behind.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Animation;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

/// <summary>
/// The level drawn on the ground from the document: the road's surface as it will be built, the points it is
/// drawn through, the gates, finish, start and props, and the selection. Redrawn only when the document,
/// the selection or the camera's zoom changed; an untouched editor redraws nothing.
/// </summary>
public sealed class LevelWorldView : Component
{
    private static readonly Colour Asphalt = new(64, 66, 74);
    private static readonly Colour Edge = new(226, 226, 220);
    private static readonly Colour PointColour = new(255, 90, 170);
    private static readonly Colour GateColour = new(60, 210, 110);
    private static readonly Colour Selected = new(255, 255, 255);
    private static readonly Colour StartColour = new(60, 150, 255);

    private readonly List<Vector3> curve = new();
    private MarkerPool road = null!, markers = null!;
    private int drawnVersion = -1, drawnCamera = -1;
    private Pick drawnPick = Pick.Nothing;
    /// <summary>
    /// Compared by reference as well as by version, since a newly opened document can carry the
    /// same version number as the last. Starting at null, it makes the first LateTick draw whatever
    /// the numbers are.
    /// </summary>
    private LevelDocument? drawnDocument;
    /// <summary>
    /// Replaced only by DrawRoad and kept between redraws, so a zoom or a new selection can place
    /// markers without working the curve out again.
    /// </summary>
    private RoutePath? path;

    /// <summary>
    /// Editor and Camera must both be set before the first LateTick, which reads them without a
    /// null check.
    /// </summary>
    public LevelEditor Editor { get; set; } = null!;
    public EditorCamera Camera { get; set; } = null!;

    /// <summary>Redraws so far, for tests and the bench: an idle editor adds none.</summary>
    public int Redraws { get; private set; }

    /// <summary>The road as last drawn (null below two route points).</summary>
    public RoutePath? Road => path;

    protected override void Created()
    {
        // The shapes move whenever the level is edited: never baked into the renderer's static batches.
        SceneObject.AddComponent(new Animator { Enabled = false });
        // Two pools let the markers be refilled while the road pieces stay as they are.
        road = new MarkerPool(SceneObject, "Road");
        markers = new MarkerPool(SceneObject, "Marker");
    }

    protected override void LateTick()
    {
        var d = Editor.Document;
        if (d.Version == drawnVersion && ReferenceEquals(d, drawnDocument) && Camera.Version == drawnCamera && Editor.Selection == drawnPick)
            return;
        // Must be worked out before the drawn fields are overwritten below; after that the
        // document would always look unchanged and the road would never be rebuilt.
        var roadChanged = d.Version != drawnVersion || !ReferenceEquals(d, drawnDocument);
        drawnDocument = d;
        drawnVersion = d.Version;
        drawnCamera = Camera.Version;
        drawnPick = Editor.Selection;
        Redraws++;
        if (roadChanged)
            DrawRoad(d);
        DrawMarkers(d);
    }

    private void DrawRoad(LevelDocument d)
    {
        RouteCurve.Fill(d.Route, curve);
        path = curve.Count >= 2 ? new RoutePath(curve) : null;
        road.Begin();
        // Starts at 1 because each piece joins a point to the one before it: five points give four
        // boxes, and none or one gives no boxes.
        for (var i = 1; i < curve.Count; i++)
        {
            var a = curve[i - 1];
            var b = curve[i];
            // Points 4 m apart give a box 4.6 m long, centred between them and reaching 0.3 m past
            // each.
            var length = Vector3.Distance(a, b);
            var yaw = RoutePath.YawOf(b - a);
            // A little longer than the span, so the pieces overlap on a bend and leave no gaps.
            road.Place(ShapeKind.Box, (a + b) / 2f + new Vector3(0f, 0.05f, 0f), yaw, new Vector3(d.RoadWidth, 0.1f, length + 0.6f), Asphalt);
        }

        road.End();
    }

    /// <summary>
    /// The marker size follows the zoom: at 0.5 m per pixel a dot is 5 m across, while at 0.1 the 1
    /// m result is raised to 1.5 m. This is why a camera change has to refill the markers.
    /// </summary>
    private void DrawMarkers(LevelDocument d)
    {
        // Markers keep a size on screen: about 10 pixels, whatever the zoom.
        var dot = MathF.Max(1.5f, Camera.MetresPerPixel(Runtime.Input.WindowSize) * 10f);
        var sel = Editor.Selection;
        markers.Begin();
        for (var i = 0; i < d.Route.Count; i++)
        {
            var p = d.Route[i];
            var picked = sel == new Pick(PickKind.RoutePoint, i);
            markers.Place(ShapeKind.Cylinder, new Vector3(p.X, 0.3f, p.Y), 0f, new Vector3(picked ? dot * 1.4f : dot, 0.4f, picked ? dot * 1.4f : dot),
                picked ? Selected : PointColour, glow: true);
        }

        // Without a path a distance along the road has no position, so these stay undrawn until
        // the route gives a curve of two points.
        if (path is { } r)
        {
            for (var i = 0; i < d.Gates.Count; i++)
                Gate(r, d.Gates[i], d.RoadWidth, dot, sel == new Pick(PickKind.Gate, i) ? Selected : GateColour);
            Finish(r, d.Finish ?? r.Length, d.RoadWidth, dot, sel.Kind == PickKind.Finish);
            for (var i = 0; i < d.Props.Count; i++)
                Prop(r, d.Props[i], dot, sel == new Pick(PickKind.Prop, i));
        }

        if (StartOf(d, path) is { } start)
            markers.Place(ShapeKind.Chevron, new Vector3(start.X, 0.4f, start.Z), start.Yaw, new Vector3(dot * 1.2f, 0.4f, dot * 1.8f),
                sel.Kind == PickKind.Start ? Selected : StartColour, glow: true);
        markers.End();
    }

    /// <summary>The start as the level will have it: the placed one, else the road's first point facing along it.</summary>
    public static StartSpot? StartOf(LevelDocument d, RoutePath? road) =>
        d.Start ?? (road is null ? null : new StartSpot(road.Points[0].X, road.Points[0].Z, road.YawAt(0f)));

    /// <summary>
    /// A bar across the road with a post just outside each edge: on a 10 m road the posts stand 5.6
    /// m from the centre line. A distance beyond the road is only drawn at its end, so a gate at
    /// 320 m on a 300 m road shows at 300 m and the document keeps 320.
    /// </summary>
    private void Gate(RoutePath r, float at, float width, float dot, Colour colour)
    {
        var s = Math.Clamp(at, 0f, r.Length);
        var centre = r.PointAt(s);
        var yaw = r.YawAt(s);
        var side = RoutePath.RightOf(r.DirectionAt(s)) * (width / 2f + 0.6f);
        markers.Place(ShapeKind.Box, centre + new Vector3(0f, 0.7f, 0f), yaw, new Vector3(width + dot * 1.5f, 0.3f, MathF.Max(1.2f, dot * 1.1f)), colour, glow: true);
        markers.Place(ShapeKind.Box, centre + side + new Vector3(0f, 2.5f, 0f), yaw, new Vector3(MathF.Max(0.8f, dot * 0.6f), 5f, MathF.Max(0.8f, dot * 0.6f)), colour, glow: true);
        markers.Place(ShapeKind.Box, centre - side + new Vector3(0f, 2.5f, 0f), yaw, new Vector3(MathF.Max(0.8f, dot * 0.6f), 5f, MathF.Max(0.8f, dot * 0.6f)), colour, glow: true);
    }

    private void Finish(RoutePath r, float at, float width, float dot, bool picked)
    {
        var s = Math.Clamp(at, 0f, r.Length);
        var centre = r.PointAt(s);
        var yaw = r.YawAt(s);
        var right = RoutePath.RightOf(r.DirectionAt(s));
        // A checkered band: six squares across the road, black and white (all white when selected).
        const int squares = 6;
        // For a 12 m road each square is 2 m wide, with centres from -5 m to 5 m across the centre
        // line.
        var step = width / squares;
        for (var i = 0; i < squares; i++)
        {
            var colour = picked || i % 2 == 0 ? Selected : new Colour(24, 24, 24);
            markers.Place(ShapeKind.Box, centre + right * ((i + 0.5f) * step - width / 2f) + new Vector3(0f, 0.3f, 0f), yaw,
                new Vector3(step, 0.4f, MathF.Max(2f, dot * 0.6f)), colour, glow: true);
        }
    }

    private void Prop(RoutePath r, PropEntry p, float dot, bool picked)
    {
        var at = Math.Clamp(p.At ?? 0f, 0f, r.Length);
        var pos = r.OffsetPoint(at, p.Offset);
        var yaw = r.YawAt(at);
        var mark = MathF.Max(1.5f, dot);
        var colour = picked ? Selected : ColourOf(p.Kind);
        switch (p.Kind)
        {
            case "coin":
                markers.Place(ShapeKind.Cylinder, pos + new Vector3(0f, 1f, 0f), yaw, new Vector3(mark, 0.3f, mark), colour, glow: true);
                break;
            case "water":
            case "cliff":
            {
                // The prop's distance marks the near edge and the box is placed by its middle, so
                // 20 m of water at 100 m is centred at 110 m. The middle is held to the road's
                // end, but the length is not cut.
                var length = p.Length ?? 20f;
                var mid = r.OffsetPoint(Math.Clamp(at + length / 2f, 0f, r.Length), p.Offset);
                markers.Place(ShapeKind.Box, mid + new Vector3(0f, 0.12f, 0f), yaw, new Vector3(p.Width ?? 8f, 0.1f, length), colour);
                break;
            }

            case "jump":
                markers.Place(ShapeKind.Ramp, pos, yaw, new Vector3(6f, p.Height ?? 1f, p.Length ?? 9f), colour);
                break;
            case "platform":
            {
                var length = p.Length ?? 30f;
                var mid = r.OffsetPoint(Math.Clamp(at + length / 2f, 0f, r.Length), p.Offset);
                // Raised by half its height so that it stands on the ground.
                markers.Place(ShapeKind.Box, mid + new Vector3(0f, (p.Height ?? 1f) / 2f, 0f), yaw, new Vector3(8f, p.Height ?? 1f, length), colour);
                break;
            }

            case "tollPlaza":
                markers.Place(ShapeKind.Box, pos + new Vector3(0f, 3f, 0f), yaw, new Vector3(24f, 1f, 6f), colour);
                break;
            case "traffic":
                markers.Place(ShapeKind.Box, pos + new Vector3(0f, 0.2f, 0f), yaw, new Vector3(mark * 1.5f, 0.3f, mark * 1.5f), colour, glow: true);
                // Each car's lane drawn as a thin line from where it starts to where it turns back.
                foreach (var car in p.Cars ?? [])
                {
                    if (car.From is not float from || car.To is not float to)
                        continue;
                    var a = Math.Clamp(from, 0f, r.Length);
                    // Using a as the lower bound keeps the lane's length from going negative: a
                    // car from 80 m to 50 m gets a lane of zero length.
                    var b = Math.Clamp(to, a, r.Length);
                    // A lane lies at the car's own offset from the road, not at the offset of the
                    // traffic prop.
                    var offset = car.Offset ?? 0f;
                    var mid = r.OffsetPoint((a + b) / 2f, offset);
                    markers.Place(ShapeKind.Box, mid + new Vector3(0f, 0.2f, 0f), r.YawAt((a + b) / 2f), new Vector3(MathF.Max(0.6f, dot * 0.2f), 0.2f, b - a), colour, glow: true);
                    markers.Place(ShapeKind.Box, r.OffsetPoint(a, offset) + new Vector3(0f, 0.8f, 0f), r.YawAt(a), new Vector3(2f, 1.6f, 4.4f), colour);
                }

                break;
            case "arrow":
                markers.Place(ShapeKind.Chevron, pos + new Vector3(0f, 1.5f, 0f), yaw, new Vector3(mark, 1f, mark * 1.4f), colour, glow: true);
                break;
            default:
                // Also catches a null or unlisted kind, so such a prop still shows on the map.
                markers.Place(p.Kind == "hurdle" ? ShapeKind.Cylinder : ShapeKind.Box, pos + new Vector3(0f, 0.6f, 0f), yaw, new Vector3(mark, 1.2f, mark), colour);
                break;
        }
    }

    private static Colour ColourOf(string? kind) => kind switch
    {
        "coin" => new Colour(255, 220, 40),
        "hurdle" => new Colour(255, 120, 20),
        "water" => new Colour(40, 110, 220),
        "cliff" => new Colour(120, 84, 50),
        "jump" => new Colour(230, 90, 60),
        "platform" => new Colour(200, 160, 90),
        "hazard" => new Colour(190, 60, 200),
        "traffic" => new Colour(230, 50, 50),
        "tollPlaza" => new Colour(150, 150, 160),
        "arrow" => new Colour(255, 230, 60),
        _ => new Colour(130, 200, 210),
    };
}
