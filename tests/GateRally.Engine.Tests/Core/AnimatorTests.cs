/*
 * Steps a headless host and reads the object's local Z to see how far an Animator has got through
 * its clip. Both tests use Barrier, whose clip raises Z from 0 to 10 in one second without
 * looping; 30 steps make half a second, so Z is then 5.
 */
using System.Numerics;
using GateRally.Engine.Animation;

namespace GateRally.Engine.Tests.Core;

public sealed class AnimatorTests
{
    private static Hosting.HeadlessHost Barrier(out Animator animator)
    {
        // A lambda cannot capture an out parameter, so a local holds the animator until the scene
        // is built.
        Animator a = null!;
        var host = Hosts.One(scene =>
        {
            a = scene.CreateObject("barrier").AddComponent<Animator>();
            a.AddClip(new AnimationClip("Lift", false, [Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(0, 0, 10))]));
        });
        animator = a;
        return host;
    }

    [Theory]
    [InlineData(true, 1f, 5f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 0f)]
    public void Animator_PlaysItsClip_OnlyWhileEnabledAndTimeRuns(bool enabled, float scale, float expectedZ)
    {
        using var host = Barrier(out var animator);
        animator.Enabled = enabled;
        host.Runtime.Clock.Scale = scale;

        host.Step(30);

        Assert.Equal(expectedZ, animator.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void Animator_OneShotClip_StopsAtItsLastKey_AndTriggerRestartsIt()
    {
        using var host = Barrier(out var animator);
        host.Step(120);
        Assert.Equal(10f, animator.Transform.LocalPosition.Z, 3);

        // The restart puts Z back to 0, and 15 steps, a quarter second, bring it to 2.5. The
        // unknown name is recorded but does not interrupt Lift.
        animator.SetTrigger("Lift");
        animator.SetTrigger("NoSuchClip");
        host.Step(15);

        Assert.Equal(2.5f, animator.Transform.LocalPosition.Z, 3);
        Assert.Equal(["Lift", "NoSuchClip"], animator.TriggersSet);
        Assert.Equal("Lift", animator.PlayingClip);
    }
}
