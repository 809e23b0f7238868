using System.Numerics;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

/// <summary>The editor's edits of a <see cref="LevelDocument"/>, each one an <see cref="IEdit"/> for the history.</summary>
public static class LevelEdits
{
    public static IEdit AddRoutePoint(int index, Vector2 point) => new StepEdit("Add route point",
        d => d.Route.Insert(index, point), d => d.Route.RemoveAt(index));

    public static IEdit RemoveRoutePoint(LevelDocument d, int index)
    {
        var point = d.Route[index];
        return new StepEdit("Remove route point", x => x.Route.RemoveAt(index), x => x.Route.Insert(index, point));
    }

    public static MoveEdit<Vector2> MoveRoutePoint(LevelDocument d, int index, Vector2 to) =>
        new("Move route point", (x, p) => x.Route[index] = p, d.Route[index], to);

    /// <summary>A gate at <paramref name="distance"/> metres along the road, put in its place in the driving order.</summary>
    public static IEdit AddGate(LevelDocument d, float distance)
    {
        var index = 0;
        while (index < d.Gates.Count && d.Gates[index] < distance)
            index++;
        return new StepEdit("Add gate", x => x.Gates.Insert(index, distance), x => x.Gates.RemoveAt(index));
    }

    public static IEdit RemoveGate(LevelDocument d, int index)
    {
        var at = d.Gates[index];
        return new StepEdit("Remove gate", x => x.Gates.RemoveAt(index), x => x.Gates.Insert(index, at));
    }

    /// <summary>A gate moved along the road; it stays between its neighbours, so the driving order holds.</summary>
    public static MoveEdit<float> MoveGate(LevelDocument d, int index, float to) =>
        new("Move gate", (x, s) => x.Gates[index] = BetweenNeighbours(x.Gates, index, s), d.Gates[index], to);

    public static MoveEdit<float?> SetFinish(LevelDocument d, float? to) => new("Place finish", (x, s) => x.Finish = s, d.Finish, to);

    public static MoveEdit<StartSpot?> SetStart(LevelDocument d, StartSpot? to) => new("Place start", (x, s) => x.Start = s, d.Start, to);

    public static IEdit AddProp(PropEntry prop)
    {
        var own = LevelDocument.Copy(prop);
        return new StepEdit("Add " + prop.Kind, d => d.Props.Add(own), d => d.Props.RemoveAt(d.Props.Count - 1));
    }

    public static IEdit RemoveProp(LevelDocument d, int index)
    {
        var prop = d.Props[index];
        return new StepEdit("Remove " + prop.Kind, x => x.Props.RemoveAt(index), x => x.Props.Insert(index, prop));
    }

    /// <summary>
    /// A prop moved to (metres along the road, metres right of it). Traffic takes its lanes with it, and a box
    /// it shows, so the path the cars drive stays where it was beside the trigger.
    /// </summary>
    public static MoveEdit<Vector2> MoveProp(LevelDocument d, int index, Vector2 to)
    {
        var p = d.Props[index];
        return new MoveEdit<Vector2>("Move " + p.Kind, (x, at) => Place(x.Props[index], at), new Vector2(p.At ?? 0f, p.Offset), to);
    }

    /// <summary>The prop at <paramref name="index"/> replaced by <paramref name="after"/> (its size changed); undo puts the old one back.</summary>
    public static IEdit ReplaceProp(LevelDocument d, int index, PropEntry after)
    {
        var before = LevelDocument.Copy(d.Props[index]);
        var own = LevelDocument.Copy(after);
        return new StepEdit("Resize " + after.Kind, x => x.Props[index] = LevelDocument.Copy(own), x => x.Props[index] = LevelDocument.Copy(before));
    }

    /// <summary>
    /// <paramref name="p"/> longer by <paramref name="metres"/> (shorter when negative), kept within what the
    /// level loader takes for its kind: water, cliffs, platforms, toll plazas and jumps by their length, traffic
    /// by where its cars turn back. Null for a kind without a length.
    /// </summary>
    public static PropEntry? Longer(PropEntry p, float metres, float roadLength)
    {
        var (min, max) = p.Kind switch
        {
            "water" => (1f, 400f),
            "cliff" => (1f, 600f),
            "platform" => (5f, 200f),
            "tollPlaza" => (10f, 300f),
            "jump" => (3f, 30f),
            _ => (0f, 0f),
        };
        var changed = LevelDocument.Copy(p);
        if (max > 0f)
        {
            changed.Length = Math.Clamp((p.Length ?? min) + metres, min, max);
            return changed;
        }

        if (p.Kind != "traffic" || changed.Cars is null)
            return null;
        foreach (var car in changed.Cars)
            if (car.From is float from && car.To is float to)
                car.To = Math.Clamp(to + metres, from + 10f, MathF.Max(from + 10f, roadLength));
        return changed;
    }

    public static MoveEdit<int> SetLevelTime(LevelDocument d, int seconds) => new("Set level time",
        (x, s) => x.LevelTime = Math.Clamp(s, LevelDocument.MinLevelTime, LevelDocument.MaxLevelTime), d.LevelTime, seconds);

    public static MoveEdit<string> SetTitle(LevelDocument d, string title) => new("Set title", (x, t) => x.Title = t, d.Title, title);

    public static MoveEdit<Course> SetCourse(LevelDocument d, Course course) => new("Set course", (x, c) => x.Course = c, d.Course, course);

    private static void Place(PropEntry p, Vector2 to)
    {
        var shift = to.X - (p.At ?? 0f);
        p.At = to.X;
        p.Offset = to.Y;
        if (p.BoxAt is { } box)
            p.BoxAt = box + shift;
        if (p.Cars is null)
            return;
        foreach (var car in p.Cars)
        {
            car.From += shift;
            car.To += shift;
        }
    }

    // Ten centimetres apart at least: the loader wants each gate strictly after the one before.
    private static float BetweenNeighbours(List<float> gates, int index, float s)
    {
        var low = index > 0 ? gates[index - 1] + 0.1f : 0.1f;
        var high = index + 1 < gates.Count ? gates[index + 1] - 0.1f : float.MaxValue;
        return Math.Clamp(s, low, MathF.Max(low, high));
    }
}
