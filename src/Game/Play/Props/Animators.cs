using GateRally.Engine;
using GateRally.Engine.Animation;

namespace GateRally.Game.Play.Props;

/// <summary>Course animations are built disabled; enabling the animator starts them once and for good.</summary>
internal static class Animators
{
    public static void Start(SceneObject? target)
    {
        var animator = target?.GetComponent<Animator>();
        if (animator is not null)
            animator.Enabled = true;
    }
}
