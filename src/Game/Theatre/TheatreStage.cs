using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Theatre;

/// <summary>
/// The level as the run drove it, made from a <see cref="TheatreRecording"/>: one object per recorded object, and
/// <see cref="ShowStep"/> puts every one where it stood after that step. Showing a step is a look-up and
/// allocates nothing.
/// </summary>
public sealed class TheatreStage : Component
{
    private TheatreRecording? recording;
    private SceneObject[] objects = [];
    private ShapeView[][] views = [];
    private int[] lookNodes = [];
    private ShapeView[] aids = [];
    private bool aidsShown = true;

    /// <summary>The root objects that were the driver's aids (the arrow over the car): shown from the chase view only.</summary>
    public static readonly IReadOnlyList<string> AidNames = ["WaypointArrow"];
    private int looksApplied;
    private int lookStep = -1;

    public TheatreRecording? Recording => recording;

    /// <summary>The step on show; -1 before the first.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>The stage object of recorded node <paramref name="node"/>.</summary>
    public SceneObject ObjectOf(int node) => objects[node];

    /// <summary>The car's object on the stage, null without one.</summary>
    public SceneObject? Car => recording is { CarNode: >= 0 } r ? objects[r.CarNode] : null;

    /// <summary>Builds the stage under this object; called once the recording is made.</summary>
    public void Build(TheatreRecording made)
    {
        recording = made;
        objects = new SceneObject[made.Nodes.Count];
        views = new ShapeView[made.Nodes.Count][];
        for (var i = 0; i < made.Nodes.Count; i++)
        {
            var node = made.Nodes[i];
            // Roots stay roots, so a world pose is worked out through the same parents as in the replay's game.
            var o = Scene.CreateObject(node.Name, node.Parent >= 0 ? objects[node.Parent] : null);
            node.Pose.ApplyTo(o.Transform);
            views[i] = new ShapeView[node.Shapes.Count];
            for (var v = 0; v < node.Shapes.Count; v++)
            {
                var view = o.AddComponent(new ShapeView());
                node.Shapes[v].ApplyTo(view);
                views[i][v] = view;
            }

            o.SetActive(node.Active);
            objects[i] = o;
        }

        // The renderer bakes still shapes into batches; an animator (with nothing to play) marks what moves.
        foreach (var track in made.Tracks)
            objects[track.Node].AddComponent(new Animator());
        lookNodes = made.Looks.Select(l => l.Node).Distinct().ToArray();
        var aidViews = new List<ShapeView>();
        for (var i = 0; i < made.Nodes.Count; i++)
            if (made.Nodes[i].Parent < 0 && AidNames.Contains(made.Nodes[i].Name))
                objects[i].GetComponentsInChildren(aidViews, includeInactive: true);
        aids = aidViews.ToArray();
        ShowStep(0);
    }

    /// <summary>Puts the stage as it stood after <paramref name="step"/> steps (clamped to the run).</summary>
    public void ShowStep(int step) => ShowAt(step, 0f);

    /// <summary>
    /// Between step <paramref name="step"/> and the next, <paramref name="fraction"/> of the way (slow motion stays
    /// smooth); at a whole step every pose is the recorded one, bit for bit. Objects switch on and off at whole steps.
    /// </summary>
    public void ShowAt(int step, float fraction)
    {
        if (recording is null)
            return;
        step = Math.Clamp(step, 0, recording.LastStep);
        if (step == recording.LastStep || !(fraction > 0f))
            fraction = 0f;
        fraction = MathF.Min(fraction, 1f);
        if (step == Step && fraction == Fraction)
            return;
        var tracks = recording.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = objects[tracks[i].Node].Transform;
            var a = tracks[i].At(step);
            if (fraction == 0f)
            {
                a.ApplyTo(t);
                continue;
            }

            var b = tracks[i].At(step + 1);
            t.LocalPosition = Vector3.Lerp(a.Position, b.Position, fraction);
            t.LocalRotation = Quaternion.Slerp(a.Rotation, b.Rotation, fraction);
            t.LocalScale = Vector3.Lerp(a.Scale, b.Scale, fraction);
        }

        if (step != Step)
            ShowLooks(step);
        Step = step;
        Fraction = fraction;
    }

    /// <summary>How far past <see cref="Step"/> toward the next the stage stands, 0 at a whole step.</summary>
    public float Fraction { get; private set; }

    /// <summary>Shows or hides the driver's aids; the look changes of the run may switch them on again, so call it each frame.</summary>
    public void ShowAids(bool shown)
    {
        aidsShown = shown;
        for (var i = 0; i < aids.Length; i++)
            if (aids[i].Enabled != shown)
                aids[i].Enabled = shown;
    }

    public bool AidsShown => aidsShown;

    /// <summary>Objects switched on or off and shapes recoloured: forward from the last shown step, or again from the start.</summary>
    private void ShowLooks(int step)
    {
        var looks = recording!.Looks;
        if (step < lookStep)
        {
            var nodes = recording.Nodes;
            foreach (var n in lookNodes)
            {
                if (objects[n].ActiveSelf != nodes[n].Active)
                    objects[n].SetActive(nodes[n].Active);
                for (var v = 0; v < views[n].Length; v++)
                    nodes[n].Shapes[v].ApplyTo(views[n][v]);
            }

            looksApplied = 0;
        }

        for (; looksApplied < looks.Count && looks[looksApplied].Step <= step; looksApplied++)
        {
            var change = looks[looksApplied];
            if (change.ShapeIndex >= 0)
                change.Shape.ApplyTo(views[change.Node][change.ShapeIndex]);
            else if (objects[change.Node].ActiveSelf != change.Active)
                objects[change.Node].SetActive(change.Active);
        }

        lookStep = step;
    }
}
