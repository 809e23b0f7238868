using System.Collections;

namespace GateRally.Engine;

/// <summary>A running waiting routine: an iterator owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator Steps { get; }
    public bool IsFinished { get; internal set; }

    // What the routine waits for now: remaining scaled seconds, or a load, or one frame.
    internal double SecondsLeft;
    internal SceneLoad? Load;
    internal long ResumeFrame;
}
