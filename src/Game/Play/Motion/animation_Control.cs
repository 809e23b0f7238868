using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Game.Play.Props;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// A hook for a parking animation: it remembers itself and its object's animator when the scene starts, and
/// its handlers are there for buttons to call. None of them plays anything yet, so nothing visible changes.
/// </summary>
public sealed class animation_Control : Component
{
    /// <summary>The animator on the same object, taken when the scene starts.</summary>
    public Animator? anim;

    /// <summary>The most recently started one in <paramref name="runtime"/>'s game; a scene reload replaces it.</summary>
    public static animation_Control? instance(GameRuntime runtime) => runtime.Services.Get<Latest>().Value;

    protected override void Started()
    {
        Runtime.Services.Get<Latest>().Value = this;
        anim = GetComponent<Animator>();
    }

    public void Set_park() => CallAfter(nameof(stop), 0.3f);

    public void Play_()
    {
    }

    private void stop()
    {
    }

    // A scene that is gone must not be kept alive through the shared reference.
    protected override void Destroyed()
    {
        var latest = Runtime.Services.Get<Latest>();
        if (latest.Value == this)
            latest.Value = null;
    }

    private sealed class Latest
    {
        public animation_Control? Value;
    }
}
