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
    private ShapeView?[] views = [];
    private int[] lookNodes = [];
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
        views = new ShapeView?[made.Nodes.Count];
        for (var i = 0; i < made.Nodes.Count; i++)
        {
            var node = made.Nodes[i];
            // Roots stay roots, so a world pose is worked out through the same parents as in the replay's game.
            var o = Scene.CreateObject(node.Name, node.Parent >= 0 ? objects[node.Parent] : null);
            node.Pose.ApplyTo(o.Transform);
            if (node.Shape is { } shape)
            {
                var view = o.AddComponent(new ShapeView());
                shape.ApplyTo(view);
                views[i] = view;
            }

            o.SetActive(node.Active);
            objects[i] = o;
        }

        // The renderer bakes still shapes into batches; an animator (with nothing to play) marks what moves.
        foreach (var track in made.Tracks)
            objects[track.Node].AddComponent(new Animator());
        lookNodes = made.Looks.Select(l => l.Node).Distinct().ToArray();
        ShowStep(0);
    }

    /// <summary>Puts the stage as it stood after <paramref name="step"/> steps (clamped to the run).</summary>
    public void ShowStep(int step)
    {
        if (recording is null)
            return;
        step = Math.Clamp(step, 0, recording.LastStep);
        if (step == Step)
            return;
        var tracks = recording.Tracks;
        for (var i = 0; i < tracks.Count; i++)
            tracks[i].At(step).ApplyTo(objects[tracks[i].Node].Transform);
        ShowLooks(step);
        Step = step;
    }

    /// <summary>Objects switched on or off and shapes recoloured: forward from the last shown step, or again from the start.</summary>
    private void ShowLooks(int step)
    {
        var looks = recording!.Looks;
        if (step < lookStep)
        {
            var nodes = recording.Nodes;
            foreach (var n in lookNodes)
            {
                objects[n].SetActive(nodes[n].Active);
                if (nodes[n].Shape is { } shape && views[n] is { } view)
                    shape.ApplyTo(view);
            }

            looksApplied = 0;
        }

        for (; looksApplied < looks.Count && looks[looksApplied].Step <= step; looksApplied++)
        {
            var change = looks[looksApplied];
            if (objects[change.Node].ActiveSelf != change.Active)
                objects[change.Node].SetActive(change.Active);
            if (change.Shape is { } shape && views[change.Node] is { } view)
                shape.ApplyTo(view);
        }

        lookStep = step;
    }
}
