using System.Collections;
using System.Reflection;

namespace GateRally.Engine;

/// <summary>
/// Runs waiting routines and delayed calls at one point of the frame, on scaled time, so they pause with the
/// game. Work owned by a destroyed object or an unloaded scene is dropped.
/// </summary>
public sealed class Scheduler
{
    private readonly GameRuntime runtime;
    private readonly List<Routine> routines = new();
    private readonly List<Delayed> delayed = new();
    private readonly List<Delayed> dueScratch = new();

    // Remaining waits are counted down in double, with a tolerance of 10 µs (far below any frame), so float
    // rounding of the frame time cannot push a wait of N frames' worth of seconds into frame N + 1.
    private const double DueTolerance = 1e-5;

    internal Scheduler(GameRuntime runtime) => this.runtime = runtime;

    public int RoutineCount => routines.Count;
    public int DelayedCount => delayed.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        // A routine runs to its first wait at once, like a plain call.
        Advance(r);
        if (!r.IsFinished)
            routines.Add(r);
        return r;
    }

    internal void CallAfter(Component owner, string methodName, float seconds)
    {
        // The name is resolved now, so a misspelt name is reported where the call is made.
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            runtime.Log.Write($"delayed call '{methodName}' on {owner.GetType().Name} of '{owner.SceneObject.Name}' failed: no method of that name without arguments");
            return;
        }

        delayed.Add(new Delayed(owner.SceneObject, owner, method, null, seconds) { Frame = runtime.Clock.FrameCount });
    }

    internal void After(SceneObject owner, float seconds, Action action)
    {
        delayed.Add(new Delayed(owner, null, null, action, seconds) { Frame = runtime.Clock.FrameCount });
    }

    public void Stop(Routine routine)
    {
        routine.IsFinished = true;
        routines.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner == owner)
            {
                routines[i].IsFinished = true;
                routines.RemoveAt(i);
            }
    }

    /// <summary>Drops work owned by a destroyed object.</summary>
    internal void Forget(SceneObject o)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner.SceneObject == o)
            {
                routines[i].IsFinished = true;
                routines.RemoveAt(i);
            }

        delayed.RemoveAll(d => d.Object == o);
    }

    internal void ForgetScene(Scene scene)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner.Scene == scene)
            {
                routines[i].IsFinished = true;
                routines.RemoveAt(i);
            }

        delayed.RemoveAll(d => d.Object.Scene == scene);
    }

    /// <summary>Advances every wait by this frame's scaled time and resumes what is due.</summary>
    internal void RunDue(float scaledDelta)
    {
        var frame = runtime.Clock.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsFinished || r.ResumeFrame >= frame)
                continue;
            if (r.Load is not null)
            {
                if (!r.Load.IsDone)
                    continue;
                r.Load = null;
            }
            else if (r.SecondsLeft > 0f)
            {
                r.SecondsLeft -= scaledDelta;
                if (r.SecondsLeft > DueTolerance)
                    continue;
            }

            Advance(r);
        }

        routines.RemoveAll(static r => r.IsFinished);

        if (delayed.Count == 0)
            return;
        dueScratch.Clear();
        for (var i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.Frame >= frame)
                continue; // time starts counting from the frame after the call was made
            d.SecondsLeft -= scaledDelta;
            if (d.SecondsLeft <= DueTolerance)
                dueScratch.Add(d);
        }

        // A delayed call clears itself before it runs, so it may schedule itself again.
        foreach (var d in dueScratch)
            delayed.Remove(d);
        foreach (var d in dueScratch)
            Run(d);
        dueScratch.Clear();
    }

    private void Advance(Routine r)
    {
        if (r.Owner.SceneObject.IsDestroyed || r.Owner.State == ComponentState.Destroyed)
        {
            r.IsFinished = true;
            return;
        }

        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            runtime.Log.Write($"routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
            r.IsFinished = true;
            return;
        }

        if (!more)
        {
            r.IsFinished = true;
            return;
        }

        // A routine never resumes twice in the frame it yielded in.
        r.ResumeFrame = runtime.Clock.FrameCount;
        switch (r.Steps.Current)
        {
            case Wait.SecondsWait s:
                r.SecondsLeft = s.Duration;
                if (r.SecondsLeft <= 0f)
                    r.SecondsLeft = 0f;
                break;
            case Wait.LoadWait l:
                r.Load = l.Load;
                break;
            default:
                r.SecondsLeft = 0f;
                break;
        }
    }

    private void Run(Delayed d)
    {
        if (d.Object.IsDestroyed)
            return;
        if (d.Action is not null)
        {
            d.Action();
            return;
        }

        var owner = d.Component!;
        if (!owner.IsAlive)
            return;
        try
        {
            d.Method!.Invoke(owner, null);
        }
        catch (TargetInvocationException e)
        {
            // Like a failing routine: reported, and the other calls due this frame still run.
            runtime.Log.Write($"delayed call '{d.Method!.Name}' on {owner.GetType().Name} of '{owner.SceneObject.Name}' failed: {e.InnerException ?? e}");
        }
    }

    private sealed class Delayed(SceneObject obj, Component? component, MethodInfo? method, Action? action, float seconds)
    {
        public SceneObject Object { get; } = obj;
        public Component? Component { get; } = component;
        public MethodInfo? Method { get; } = method;
        public Action? Action { get; } = action;
        public double SecondsLeft = seconds;
        public long Frame;
    }
}
