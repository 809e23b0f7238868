using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>Pixels around the pointer in which a thing counts as under it.</summary>
    public const float PickPixels = 16f;

    private Pick dragging = Pick.Nothing;
    private IEdit? dragEdit;
    private Vector2 dragStartGround;
    private Vector2 lastPointer;

    /// <summary>The road as it stands now, measured once per document version.</summary>
    private RoutePath? road;
    private LevelDocument? roadDocument;
    private int roadVersion = -1;

    public RoutePath? Road
    {
        get
        {
            if (roadVersion != Document.Version || !ReferenceEquals(roadDocument, Document))
            {
                road = Document.Road();
                roadVersion = Document.Version;
                roadDocument = Document;
            }

            return road;
        }
    }

    /// <summary>Whether window pixel <paramref name="p"/> is over one of the editor's panels.</summary>
    public bool OverPanel(Vector2 p)
    {
        for (var i = 0; i < Panels.Count; i++)
            if (Panels[i].ActiveInHierarchy && UiRect.ComputeWindow(Panels[i]).Contains(p))
                return true;
        return false;
    }

    private void PointerWork(InputState input)
    {
        var pointer = input.PointerPosition;
        for (var i = 0; i < input.PointerEdges.Count; i++)
        {
            var edge = input.PointerEdges[i];
            if (edge.Down)
                PressAt(edge.Position, input.WindowSize);
            else
                ReleaseAt(edge.Position, input.WindowSize);
        }

        // A host that sets only the flags (tests) gives no edge list.
        if (input.PointerEdges.Count == 0)
        {
            if (input.PointerPressed)
                PressAt(pointer, input.WindowSize);
            if (input.PointerReleased)
                ReleaseAt(pointer, input.WindowSize);
        }

        if (input.PointerDown && dragging.Kind != PickKind.None && pointer != lastPointer && Camera.Ground(pointer, input.WindowSize) is { } ground)
            DragTo(ground);
        lastPointer = pointer;
    }

    /// <summary>A press on the ground: takes hold of what is under it, or places what the tool places.</summary>
    public void PressAt(Vector2 pointer, Vector2 windowSize)
    {
        lastPointer = pointer;
        if (OverPanel(pointer) || Camera.Ground(pointer, windowSize) is not { } ground)
            return;
        var hit = PickAt(ground, Camera.MetresPerPixel(windowSize) * PickPixels, KindOf(Tool));
        if (hit.Kind != PickKind.None && (Tool == EditorTool.Select || Owns(Tool, hit.Kind)))
        {
            Select(hit);
            dragging = hit;
            dragEdit = null;
            dragStartGround = ground;
            return;
        }

        Place(ground);
    }

    public void ReleaseAt(Vector2 pointer, Vector2 windowSize)
    {
        if (dragging.Kind != PickKind.None && dragEdit is not null)
            Say(dragEdit.Name);
        dragging = Pick.Nothing;
        dragEdit = null;
    }

    private static PickKind KindOf(EditorTool tool) => tool switch
    {
        EditorTool.Route => PickKind.RoutePoint,
        EditorTool.Gate => PickKind.Gate,
        EditorTool.Finish => PickKind.Finish,
        EditorTool.Start => PickKind.Start,
        EditorTool.Prop => PickKind.Prop,
        _ => PickKind.None,
    };

    private static bool Owns(EditorTool tool, PickKind kind) => (tool, kind) switch
    {
        (EditorTool.Route, PickKind.RoutePoint) => true,
        (EditorTool.Gate, PickKind.Gate) => true,
        (EditorTool.Finish, PickKind.Finish) => true,
        (EditorTool.Start, PickKind.Start) => true,
        (EditorTool.Prop, PickKind.Prop) => true,
        _ => false,
    };

    /// <summary>What the tool makes at a ground point; the new thing is selected, ready to drag.</summary>
    private void Place(Vector2 ground)
    {
        var d = Document;
        var snapped = Snap.Apply(ground);
        if (Tool == EditorTool.Select)
        {
            Select(Pick.Nothing);
            return;
        }

        if (Tool == EditorTool.Route)
        {
            if (d.Route.Count > 0 && Vector2.Distance(d.Route[^1], snapped) < 1f)
                return;
            // On the road between two of its points: a new point there, to bend that stretch.
            if (Road is { } r && InsertIndex(r, ground) is int between)
            {
                Do(LevelEdits.AddRoutePoint(between, snapped));
                Select(new Pick(PickKind.RoutePoint, between));
                return;
            }

            if (d.Route.Count >= Courses.LevelLoader.MaxRoutePoints)
            {
                Say($"A route has at most {Courses.LevelLoader.MaxRoutePoints} points");
                return;
            }

            Do(LevelEdits.AddRoutePoint(d.Route.Count, snapped));
            Select(new Pick(PickKind.RoutePoint, d.Route.Count - 1));
            return;
        }

        if (Tool == EditorTool.Start)
        {
            var yaw = Road is { } r ? r.YawAt(r.Project(new Vector3(snapped.X, 0f, snapped.Y), 0f, r.Length)) : 0f;
            Do(LevelEdits.SetStart(d, new StartSpot(snapped.X, snapped.Y, MathF.Round(yaw * 10f) / 10f)));
            Select(new Pick(PickKind.Start));
            return;
        }

        if (Road is not { } path)
        {
            Say("Lay the route first: gates, the finish and props go along the road");
            return;
        }

        var (at, offset) = OnRoad(path, ground);
        switch (Tool)
        {
            case EditorTool.Gate:
                Do(LevelEdits.AddGate(d, at));
                Select(new Pick(PickKind.Gate, d.Gates.IndexOf(at)));
                Say($"Gate {d.Gates.IndexOf(at) + 1} of {d.Gates.Count} at {at:0} m");
                break;
            case EditorTool.Finish:
                Do(LevelEdits.SetFinish(d, at));
                Select(new Pick(PickKind.Finish));
                break;
            case EditorTool.Prop:
                if (d.Props.Count >= Courses.LevelLoader.MaxProps)
                {
                    Say($"A level has at most {Courses.LevelLoader.MaxProps} props");
                    return;
                }

                Do(LevelEdits.AddProp(PropCatalogue.Make(PropKind, at, offset)));
                Select(new Pick(PickKind.Prop, d.Props.Count - 1));
                break;
        }
    }

    /// <summary>
    /// Where a point put on the road at <paramref name="ground"/> goes in the route: between the two route
    /// points whose stretch of road it is on; null when it is off the road or beyond its ends.
    /// </summary>
    private int? InsertIndex(RoutePath r, Vector2 ground)
    {
        var d = Document;
        var p = new Vector3(ground.X, 0f, ground.Y);
        var s = r.Project(p, 0f, r.Length);
        if (Vector3.Distance(p, r.PointAt(s)) > d.RoadWidth / 2f || s <= 0.5f || s >= r.Length - 0.5f)
            return null;
        // The route's points lie on the road in order: the first one past the click starts the stretch after it.
        var from = 0f;
        for (var i = 1; i < d.Route.Count; i++)
        {
            var at = r.Project(new Vector3(d.Route[i].X, 0f, d.Route[i].Y), from, r.Length);
            if (at > s)
                return i;
            from = at;
        }

        return null;
    }

    /// <summary>A ground point as (metres along the road, metres right of it), snapped to the grid step when snapping is on.</summary>
    private (float At, float Offset) OnRoad(RoutePath path, Vector2 ground)
    {
        var p = new Vector3(ground.X, 0f, ground.Y);
        var at = path.Project(p, 0f, path.Length);
        var offset = Vector3.Dot(p - path.PointAt(at), RoutePath.RightOf(path.DirectionAt(at)));
        at = Math.Clamp(Snap.Apply(at), 0.5f, MathF.Max(0.5f, path.Length - 0.5f));
        offset = Math.Clamp(Snap.On ? MathF.Round(offset) : offset, -Courses.LevelLoader.MaxOffset, Courses.LevelLoader.MaxOffset);
        return (at, offset);
    }

    /// <summary>
    /// The nearest thing within <paramref name="radius"/> metres of a ground point. Things of the
    /// <paramref name="prefer"/>red kind (the tool's own) come first; then, on a tie, what sits on the road
    /// (props, gates, the finish, the start) before the route points under it.
    /// </summary>
    public Pick PickAt(Vector2 ground, float radius, PickKind prefer = PickKind.None)
    {
        if (prefer != PickKind.None && Nearest(ground, radius, prefer) is { Kind: not PickKind.None } own)
            return own;
        return Nearest(ground, radius, PickKind.None);
    }

    // only: one kind, or None for every kind.
    private Pick Nearest(Vector2 ground, float radius, PickKind only)
    {
        var d = Document;
        var best = Pick.Nothing;
        var bestDistance = radius;

        void Consider(Vector2 at, Pick pick)
        {
            if (only != PickKind.None && pick.Kind != only)
                return;
            var distance = Vector2.Distance(at, ground);
            if (distance < bestDistance || (best.Kind == PickKind.None && distance <= bestDistance))
            {
                bestDistance = distance;
                best = pick;
            }
        }

        if (Road is { } path)
        {
            for (var i = 0; i < d.Props.Count; i++)
                Consider(Flat(path.OffsetPoint(Math.Clamp(d.Props[i].At ?? 0f, 0f, path.Length), d.Props[i].Offset)), new Pick(PickKind.Prop, i));
            for (var i = 0; i < d.Gates.Count; i++)
                Consider(Flat(path.PointAt(Math.Clamp(d.Gates[i], 0f, path.Length))), new Pick(PickKind.Gate, i));
            Consider(Flat(path.PointAt(Math.Clamp(d.Finish ?? path.Length, 0f, path.Length))), new Pick(PickKind.Finish));
        }

        if (LevelWorldView.StartOf(d, Road) is { } start)
            Consider(new Vector2(start.X, start.Z), new Pick(PickKind.Start));
        for (var i = 0; i < d.Route.Count; i++)
            Consider(d.Route[i], new Pick(PickKind.RoutePoint, i));
        return best;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The thing held follows the pointer; the first move makes the edit, the next ones amend it.</summary>
    private void DragTo(Vector2 ground)
    {
        var d = Document;
        if (Vector2.Distance(ground, dragStartGround) < 0.01f && dragEdit is null)
            return;
        switch (dragging.Kind)
        {
            case PickKind.RoutePoint:
                Drag(LevelEdits.MoveRoutePoint(d, dragging.Index, d.Route[dragging.Index]), Snap.Apply(ground));
                break;
            case PickKind.Start:
                var start = LevelWorldView.StartOf(d, Road)!.Value;
                var to = Snap.Apply(ground);
                Drag(LevelEdits.SetStart(d, d.Start), (StartSpot?)new StartSpot(to.X, to.Y, start.Yaw));
                break;
            case PickKind.Gate when Road is { } path:
                Drag(LevelEdits.MoveGate(d, dragging.Index, d.Gates[dragging.Index]), OnRoad(path, ground).At);
                break;
            case PickKind.Finish when Road is { } path:
                Drag(LevelEdits.SetFinish(d, d.Finish), (float?)OnRoad(path, ground).At);
                break;
            case PickKind.Prop when Road is { } path:
                var (at, offset) = OnRoad(path, ground);
                Drag(LevelEdits.MoveProp(d, dragging.Index, new Vector2(d.Props[dragging.Index].At ?? 0f, d.Props[dragging.Index].Offset)), new Vector2(at, offset));
                break;
        }
    }

    // The move edit made on the first step of a drag is kept and amended after; later steps only set its target.
    private void Drag<T>(MoveEdit<T> fresh, T to)
    {
        if (dragEdit is MoveEdit<T> held && ReferenceEquals(history.Last, held))
        {
            if (EqualityComparer<T>.Default.Equals(held.To, to))
                return;
            held.To = to;
            history.Amend(held);
            return;
        }

        fresh.To = to;
        dragEdit = fresh;
        history.Do(fresh);
    }
}
