using System.Runtime.CompilerServices;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Theatre;

/// <summary>A change of an object's pose, seen at a step: it holds from that step until the next change.</summary>
public readonly record struct PoseChange(int Step, StagePose Pose);

/// <summary>
/// A change of whether an object is active (<see cref="ShapeIndex"/> -1), or of what its shape number
/// <see cref="ShapeIndex"/> looks like (gates lit, a beacon's pulse, brake lamps).
/// </summary>
public readonly record struct LookChange(int Step, int Node, bool Active, int ShapeIndex, StageShape Shape);

/// <summary>Every pose of one object that moved during the run, in step order; the first is its pose at step 0.</summary>
public sealed record PoseTrack(int Node, PoseChange[] Changes)
{
    /// <summary>The pose the object held after <paramref name="step"/> steps: the last change at or before it.</summary>
    public StagePose At(int step)
    {
        var lo = 0;
        var hi = Changes.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (Changes[mid].Step <= step)
                lo = mid;
            else
                hi = mid - 1;
        }

        return Changes[lo].Pose;
    }
}

/// <summary>
/// A run as the theatre shows it, made once at open by driving the run again in a hidden game and noting, after
/// every fixed step, what changed there: the pose of each object that moved (the car and its wheels, traffic,
/// moving props), objects switched on and off, shapes recoloured, and the HUD's values (gates passed, speed).
/// Each step is then a snapshot: a seek is a look-up, never a simulation. Only what changes is kept.
/// </summary>
public sealed class TheatreRecording
{
    /// <summary>Most pose changes a recording may hold (about 180 MB): a run longer than that is refused, not cut.</summary>
    public const int MaxPoseChanges = 4_000_000;

    public TheatreRecording(IReadOnlyList<StageNode> nodes, IReadOnlyList<PoseTrack> tracks, IReadOnlyList<LookChange> looks,
                            IReadOnlyList<CarPose> carPoses, IReadOnlyList<int> gatesPassed, IReadOnlyList<float> kmh, int gates, int carNode)
    {
        Nodes = nodes;
        Tracks = tracks;
        Looks = looks;
        CarPoses = carPoses;
        GatesPassed = gatesPassed;
        Kmh = kmh;
        Gates = gates;
        CarNode = carNode;
    }

    public IReadOnlyList<StageNode> Nodes { get; }
    public IReadOnlyList<PoseTrack> Tracks { get; }

    /// <summary>In step order.</summary>
    public IReadOnlyList<LookChange> Looks { get; }

    /// <summary>Pose k: the car after k steps (world), as the ghost's replay has it.</summary>
    public IReadOnlyList<CarPose> CarPoses { get; }

    /// <summary>Gates passed after k steps.</summary>
    public IReadOnlyList<int> GatesPassed { get; }

    /// <summary>The speedometer's value after k steps, km/h.</summary>
    public IReadOnlyList<float> Kmh { get; }

    /// <summary>Gates in the level.</summary>
    public int Gates { get; }

    /// <summary>The node of the car's object, -1 when the level had none.</summary>
    public int CarNode { get; }

    /// <summary>The last step: the finish.</summary>
    public int LastStep => CarPoses.Count - 1;

    /// <summary>Drives <paramref name="run"/> hidden and records it; null with the reason when it does not replay to its finish.</summary>
    public static TheatreRecording? Make(RecordedRun run, ReplayContext context, out string problem, CancellationToken cancel = default,
                                         StrongBox<int>? stepsDone = null)
    {
        var watcher = new Watcher { StepsDone = stepsDone, PlayerGates = context.PlayerLevel?.Gates };
        ReplayResult result;
        try
        {
            result = GhostReplay.Simulate(run, context, cancel, watcher);
        }
        catch (RecordingTooLong)
        {
            problem = "the run is too long to watch";
            return null;
        }

        if (!result.Matched)
        {
            // The run drove another level than the one here now, or its bytes were changed: either way it does not replay.
            problem = $"it does not drive as it was driven (the level may have changed since): {result.Problem ?? "it did not replay"}";
            return null;
        }

        problem = "";
        return watcher.Finish(result.Poses);
    }

    private sealed class RecordingTooLong : Exception;

    /// <summary>Copies the hidden game's drawn objects at its start, then compares them after every step.</summary>
    private sealed class Watcher : IReplayWatcher
    {
        private readonly List<StageNode> nodes = new();
        private readonly List<SceneObject?> sources = new();
        private readonly List<ShapeView[]> shapes = new();
        private readonly List<StagePose> lastPose = new();
        private readonly List<bool> lastActive = new();
        private readonly List<StageShape[]> lastShape = new();
        private readonly Dictionary<int, List<PoseChange>> moving = new();
        private readonly Dictionary<SceneObject, int> known = new(ReferenceEqualityComparer.Instance);
        private readonly List<LookChange> looks = new();
        private readonly List<int> gatesPassed = new();
        private readonly List<float> kmh = new();
        private Scene? scene;
        private VehicleController? car;
        private long structure;
        private int poseChanges;
        private int gates;
        private int carNode = -1;

        /// <summary>A player's level's gates (its own count, not its slot's); null for a course level.</summary>
        public int? PlayerGates { get; init; }

        /// <summary>Where the replay has got to, for the theatre's "Preparing" line (read on another thread).</summary>
        public StrongBox<int>? StepsDone { get; init; }

        public void Started(Scene hidden, RunRecorder recorder)
        {
            scene = hidden;
            car = hidden.FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
            gates = PlayerGates ?? (recorder.PlayedLevel is >= 1 and <= CourseInfo.LevelCount ? CourseInfo.GatesOf(recorder.PlayedLevel) : 0);
            foreach (var root in hidden.Roots)
                Copy(root, -1, 0);
            structure = hidden.StructureVersion;
            if (car is not null && known.TryGetValue(car.SceneObject, out var node))
                carNode = node;
        }

        public void Stepped(int step)
        {
            if (scene is null)
                return;
            if (scene.StructureVersion != structure)
            {
                // Objects made during the run (a spark, a dropped prop) join the stage from the step they appear.
                structure = scene.StructureVersion;
                foreach (var o in scene.Objects)
                    if (!known.ContainsKey(o) && !o.IsDestroyed && (o.Parent is null || known.ContainsKey(o.Parent)))
                        Copy(o, o.Parent is null ? -1 : known[o.Parent], step);
            }

            for (var i = 0; i < sources.Count; i++)
                Compare(i, step);
            if (StepsDone is not null)
                Volatile.Write(ref StepsDone.Value, step);
            Note(gatesPassed, step, car?.currentlyPassed ?? 0);
            Note(kmh, step, car is { IsAlive: true } ? car.SpeedKmh : 0f);
        }

        private static void Note<T>(List<T> list, int step, T value)
        {
            // A frame that ran no step (the countdown) sees the same step again: its latest state stands.
            if (step < list.Count)
                list[step] = value;
            else
            {
                while (list.Count < step)
                    list.Add(list.Count > 0 ? list[^1] : value);
                list.Add(value);
            }
        }

        private void Compare(int i, int step)
        {
            var o = sources[i];
            if (o is null)
                return;
            if (o.IsDestroyed)
            {
                sources[i] = null;
                if (lastActive[i])
                    looks.Add(new LookChange(step, i, false, -1, default));
                lastActive[i] = false;
                return;
            }

            var active = o.ActiveSelf;
            if (active != lastActive[i])
            {
                looks.Add(new LookChange(step, i, active, -1, default));
                lastActive[i] = active;
            }

            var views = shapes[i];
            var last = lastShape[i];
            for (var v = 0; v < views.Length; v++)
            {
                var shape = StageShape.Of(views[v]);
                if (shape == last[v])
                    continue;
                looks.Add(new LookChange(step, i, active, v, shape));
                last[v] = shape;
            }

            var pose = StagePose.Of(o.Transform);
            if (pose == lastPose[i])
                return;
            if (!moving.TryGetValue(i, out var changes))
                moving[i] = changes = [new PoseChange(0, nodes[i].Pose)];
            if (changes[^1].Step == step)
                changes[^1] = new PoseChange(step, pose);
            else
                changes.Add(new PoseChange(step, pose));
            lastPose[i] = pose;
            if (++poseChanges > MaxPoseChanges)
                throw new RecordingTooLong();
        }

        /// <summary>Copies <paramref name="o"/> and its children when something under it is drawn; widgets are not.</summary>
        private void Copy(SceneObject o, int parent, int step)
        {
            if (o.GetComponent<Canvas>() is not null || o.GetComponentInChildren<ShapeView>(includeInactive: true) is null)
                return;
            var views = o.Components.OfType<ShapeView>().ToArray();
            var index = nodes.Count;
            var pose = StagePose.Of(o.Transform);
            var looksNow = views.Select(StageShape.Of).ToArray();
            // An object that appears after the start is off until its step.
            var activeAtStart = step == 0 && o.ActiveSelf;
            nodes.Add(new StageNode(parent, o.Name, pose, activeAtStart, looksNow.ToArray()));
            sources.Add(o);
            shapes.Add(views);
            lastPose.Add(pose);
            lastActive.Add(activeAtStart);
            lastShape.Add(looksNow);
            known[o] = index;
            foreach (var child in o.Children)
                Copy(child, index, step);
        }

        public TheatreRecording Finish(IReadOnlyList<CarPose> carPoses)
        {
            var tracks = moving.OrderBy(m => m.Key).Select(m => new PoseTrack(m.Key, m.Value.ToArray())).ToArray();
            // Every step has its HUD values, up to the finish pose.
            while (gatesPassed.Count < carPoses.Count)
                Note(gatesPassed, gatesPassed.Count, gatesPassed.Count > 0 ? gatesPassed[^1] : 0);
            while (kmh.Count < carPoses.Count)
                Note(kmh, kmh.Count, kmh.Count > 0 ? kmh[^1] : 0f);
            return new TheatreRecording(nodes.ToArray(), tracks, looks.ToArray(), carPoses.ToArray(),
                gatesPassed.Take(carPoses.Count).ToArray(), kmh.Take(carPoses.Count).ToArray(), gates, carNode);
        }
    }
}
