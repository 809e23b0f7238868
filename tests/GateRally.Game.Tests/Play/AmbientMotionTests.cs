/*
 * Runs small scenes on a headless host and checks how the platform, the parking hook and the note
 * component behave frame by frame. The platform tests share one helper that builds a scene with a
 * single moving object and hands back the started host, the object and its motion component. Each
 * test then steps the host and reads heights, direction or speed. The last test builds its own
 * scene, because it needs an animator beside the hook.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Play.Motion;

namespace GateRally.Game.Tests.Play;

/// <summary>The bobbing platform, the parking hook and the note: motion by game time, and the stop for good.</summary>
public class AmbientMotionTests
{
    /// <summary>
    /// The scene callback fills the two locals while the host starts, so they are non-null by the
    /// time the tuple is built. The caller owns the returned host and must dispose it. With solid
    /// set, the platform gets a kinematic body and a 6 x 0.5 x 6 m box, so other bodies can touch
    /// it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Platform, UpDownMove Move) Platform(float height, int direction, bool solid = false)
    {
        SceneObject? platform = null;
        UpDownMove? move = null;
        var scenes = new SceneList().Add(0, "Park", s =>
        {
            platform = s.CreateObject("Platform");
            platform.Transform.LocalPosition = new Vector3(0f, height, 0f);
            if (solid)
            {
                platform.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                platform.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.5f, 6f) });
            }

            move = platform.AddComponent(new UpDownMove { direction = direction });
        });
        return (new HeadlessHost(scenes).Start(0), platform!, move!);
    }

    [Fact]
    public void From5GoingUp_TurnsDownInTheFirstFrame_ThenBobsBetween0And4()
    {
        var (host, platform, move) = Platform(5f, 1);
        using var _ = host;

        host.Step();
        Assert.Equal(-1, move.direction);
        Assert.True(platform.Transform.Position.Y < 5f, "it moves down at once");

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // The first second is left out of the sampling, because the platform is still coming down
        // from 5 and would spoil the highest value. At 2 m/s one full bob between 0 and 4 takes 4
        // s, so the 8 s sampled afterwards hold both turning points.
        host.Step(60);
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, platform.Transform.Position.Y);
            highest = MathF.Max(highest, platform.Transform.Position.Y);
        }

        Assert.InRange(lowest, -0.05f, 0.05f);
        Assert.InRange(highest, 3.95f, 4.05f);
    }

    [Fact]
    public void FromMinus1GoingUp_RisesWithoutTurning_UntilHeight4()
    {
        var (host, platform, move) = Platform(-1f, 1);
        using var _ = host;

        // 2 m/s: 2.4 s takes it to 3.8 m, past 0 without a turn.
        host.StepSeconds(2.4f);
        Assert.Equal(1, move.direction);
        Assert.InRange(platform.Transform.Position.Y, 3.7f, 3.9f);
        // Another 0.3 s would carry it from 3.8 to 4.4 m, past the upper limit, so the direction
        // must have flipped.
        host.StepSeconds(0.3f);
        Assert.Equal(-1, move.direction);
    }

    [Fact]
    public void StandsStillWhilePaused()
    {
        var (host, platform, _) = Platform(2f, 1);
        using var __ = host;
        host.Runtime.Clock.Scale = 0f;

        host.Step(30);

        Assert.Equal(2f, platform.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Car", false)]
    [InlineData("Untagged", false)]
    public void Touch_ByAPlayerTaggedBody_StopsItForGood_AndPinsThatBody(string tag, bool stops)
    {
        // The platform's top starts at 1.25 m and the crate's underside at 3.5 m. One rises while
        // the other falls, so they meet well within the 1.2 s stepped below.
        var (host, platform, move) = Platform(1f, 1, solid: true);
        using var _ = host;
        var crate = host.Scene.CreateObject("Crate");
        crate.Tag = tag;
        crate.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var body = crate.AddComponent(new RigidBody { Mass = 30f });
        crate.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });

        host.StepSeconds(1.2f);

        Assert.Equal(stops ? 0f : 2f, move.speed);
        Assert.Equal(stops ? BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation : BodyConstraints.None, body.Constraints);
        if (!stops)
            return;
        // A platform still moving at 2 m/s would show a clear change after one more second, so an
        // equal height proves the stop lasts.
        var y = platform.Transform.Position.Y;
        host.StepSeconds(1f);
        Assert.Equal(y, platform.Transform.Position.Y, 3);
    }

    [Fact]
    public void AnimationControl_TakesItsAnimator_AndItsParkingCallChangesNothing()
    {
        SceneObject? holder = null;
        var scenes = new SceneList().Add(0, "Park", s =>
        {
            holder = s.CreateObject("Gate");
            holder.AddComponent(new Engine.Animation.Animator());
            holder.AddComponent(new animation_Control());
            holder.AddComponent(new Comment());
        });
        using var host = new HeadlessHost(scenes).Start(0);
        host.Step();
        var control = holder!.GetComponent<animation_Control>()!;
        // The position is taken before the two calls and compared exactly, so even a tiny move by
        // either would fail the test.
        var before = holder.Transform.Position;

        control.Set_park();
        control.Play_();
        host.StepSeconds(0.5f);

        Assert.Same(control, animation_Control.instance(host.Runtime));
        Assert.Same(holder.GetComponent<Engine.Animation.Animator>(), control.anim);
        Assert.Equal(before, holder.Transform.Position);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("stop", StringComparison.Ordinal));
    }
}
