using System.Collections;
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

/// <summary>
/// Appends "label:step" to a shared list for every step the runtime calls; optional hooks let a test make a
/// component act inside a step (activate another object, destroy one, start a routine).
/// </summary>
internal sealed class Recorder : Component
{
    public List<string> Into = new();
    public string? Label;
    public bool RecordFrameSteps = true;
    public int Counter;
    public Action<Recorder>? WhenCreated;
    public Action<Recorder>? WhenStarted;
    public Action<Recorder>? WhenTick;
    public Action<Recorder>? WhenLateTick;

    public string Name => Label ?? SceneObject.Name;

    public void Add(string step) => Into.Add($"{Name}:{step}");

    /// <summary>Target of delayed calls by name.</summary>
    public void Ping() => Add("Ping");

    public void Fail() => throw new InvalidOperationException("boom");

    protected internal override void Created()
    {
        Add("Created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void Started()
    {
        Add("Started");
        WhenStarted?.Invoke(this);
    }

    protected internal override void FixedTick()
    {
        if (RecordFrameSteps)
            Add("FixedTick");
    }

    protected internal override void Tick()
    {
        if (RecordFrameSteps)
            Add("Tick");
        WhenTick?.Invoke(this);
    }

    protected internal override void LateTick()
    {
        if (RecordFrameSteps)
            Add("LateTick");
        WhenLateTick?.Invoke(this);
    }

    protected internal override void Destroyed() => Add("Destroyed");
}

/// <summary>A component with no steps, for look-ups.</summary>
internal sealed class Marker : Component
{
    public int Value;
}

/// <summary>Waits and records how it got on, one entry per resume.</summary>
internal static class Steps
{
    public static IEnumerator Repeat(Recorder r, Func<object?> wait, string label = "routine")
    {
        while (true)
        {
            r.Add(label);
            yield return wait();
        }
    }

    public static IEnumerator Once(Recorder r, object? wait, string label = "resumed")
    {
        r.Add("began");
        yield return wait;
        r.Add(label);
    }
}

internal static class Hosts
{
    /// <summary>A host with one scene built by <paramref name="build"/>, already started.</summary>
    public static HeadlessHost One(Action<Scene> build) => new HeadlessHost(new SceneList().Add(0, "A", build)).Start(0);

    public static HeadlessHost Two(Action<Scene> a, Action<Scene> b) =>
        new HeadlessHost(new SceneList().Add(0, "A", a).Add(1, "B", b)).Start(0);

    public static Recorder Record(this SceneObject o, List<string> into, string? label = null)
    {
        // Fields first: outside a build, adding a component to an active object creates it at once.
        return o.AddComponent(new Recorder { Into = into, Label = label });
    }

    /// <summary>Entries of the list whose step is one of <paramref name="steps"/>.</summary>
    public static List<string> Only(this IEnumerable<string> log, params string[] steps) =>
        log.Where(e => steps.Any(s => e.EndsWith(":" + s, StringComparison.Ordinal))).ToList();
}
