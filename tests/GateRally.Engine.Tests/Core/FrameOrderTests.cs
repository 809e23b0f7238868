/*
 * Pins the order of work within one frame, the moment at which destruction takes hold, and which
 * per-frame steps a component type is found to override. The host tests read a shared log after a
 * counted number of frames, while hooks start routines, schedule calls and request destruction
 * from inside steps. The last test needs no host and asks a StepTable about small component types
 * declared for it.
 */
namespace GateRally.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private readonly List<string> log = new();

    [Fact]
    public void OneFrame_RunsFixedThenTickThenDueWorkThenLateThenDestruction()
    {
        using var host = Hosts.One(scene =>
        {
            var probe = scene.CreateObject("probe").Record(log);
            // The load runs this start step before the host is stepped, so the routine's next run
            // and the zero-delay call both fall in the one frame under test.
            probe.WhenStarted = r =>
            {
                r.RunRoutine(Steps.Repeat(r, () => null));
                r.CallAfter(nameof(Recorder.Ping), 0f);
            };
            probe.WhenLateTick = r => r.Destroy(r.SceneObject);
        });
        log.Clear(); // the routine's first run happens when it is started

        host.Step();

        Assert.Equal(
            ["probe:FixedTick", "probe:Tick", "probe:routine", "probe:Ping", "probe:LateTick", "probe:Destroyed"],
            log);
    }

    [Fact]
    public void Destroy_TakesEffectAtFrameEnd_ObjectFindableUntilThen()
    {
        var seenInLate = new List<bool>();
        using var host = Hosts.One(scene =>
        {
            var target = scene.CreateObject("target");
            target.Record(log);
            target.CreateChild("part").Record(log);
            scene.CreateObject("killer").Record(log).WhenTick = r =>
            {
                // True on the second Tick only, which leaves frame 1 as a baseline with the target
                // untouched.
                if (r.Counter++ == 1)
                    r.Destroy(r.Find("target")!);
            };
            scene.CreateObject("watcher").Record(log).WhenLateTick = r => seenInLate.Add(r.Find("target") is not null);
        });
        host.Step(); // frame 1: nothing destroyed
        // Taken while the target can still be found, since Find returns null once it is destroyed.
        var target = host.Scene.Find("target")!;

        host.Step(); // frame 2: destroyed in Tick, still there in LateTick, gone at the end
        Assert.Equal([true, true], seenInLate);
        Assert.True(target.IsDestroyed, "a destroyed object is gone at the end of the frame");
        Assert.Null(host.Scene.Find("target"));
        Assert.Equal(1, log.Count(e => e == "target:Destroyed"));
        Assert.Equal(1, log.Count(e => e == "part:Destroyed"));

        host.Step(); // frame 3
        Assert.Equal([true, true, false], seenInLate);
        // From the destruction entry onward the target must log no further per-frame step, even
        // though another frame has run.
        Assert.DoesNotContain(log.Skip(log.IndexOf("target:Destroyed")), e => e.StartsWith("target:") && e.EndsWith("Tick"));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void DelayedDestroy_TakesEffectAfterTheScaledDelay(float seconds, int frames)
    {
        SceneObject target = null!;
        using var host = Hosts.One(scene =>
        {
            target = scene.CreateObject("target");
            target.Record(log).WhenStarted = r => r.Destroy(r.SceneObject, seconds);
        });

        // Stepping to one frame short and then once more pins the exact frame: 0.5 s at 60 frames
        // a second is 30, so the object lives through 29.
        host.Step(frames - 1);
        Assert.False(target.IsDestroyed, $"not destroyed before {seconds} s of scaled time");
        host.Step();
        Assert.True(target.IsDestroyed, $"destroyed once {seconds} s of scaled time have passed");
    }

    [Fact]
    public void RemovedComponent_GetsNoStepsAfterTheFrame_AndIsDestroyed()
    {
        Recorder r = null!;
        using var host = Hosts.One(scene => r = scene.CreateObject("o").Record(log));
        host.Step();
        // Removal is asked for between frames. Clearing the log afterwards leaves only what the
        // next frames add, and the object itself must outlive its component.
        r.RemoveSelf();
        log.Clear();

        host.Step(3);

        Assert.Equal(["o:Destroyed"], log);
        Assert.Null(host.Scene.Find("o")!.GetComponent<Recorder>());
    }

    /// <summary>
    /// The empty bodies are enough, because the table looks at whether a step is overridden, not at
    /// what it does.
    /// </summary>
    private sealed class TickOnly : Component
    {
        protected internal override void Tick() { }
    }

    private sealed class LateOnly : Component
    {
        protected internal override void LateTick() { }
    }

    private class FixedBase : Component
    {
        protected internal override void FixedTick() { }
    }

    /// <summary>
    /// Declares no step itself, so a search of only the type's own methods would miss the inherited
    /// FixedTick.
    /// </summary>
    private sealed class InheritsFixed : FixedBase
    {
    }

    /// <summary>
    /// Created is not a per-frame step, so overriding it must leave all three flags false.
    /// </summary>
    private sealed class NoSteps : Component
    {
        protected internal override void Created() { }
    }

    [Theory]
    [InlineData(typeof(TickOnly), true, false, false)]
    [InlineData(typeof(LateOnly), false, false, true)]
    [InlineData(typeof(InheritsFixed), false, true, false)]
    [InlineData(typeof(NoSteps), false, false, false)]
    [InlineData(typeof(Animation.Animator), false, true, false)]
    public void StepTable_FindsOverriddenSteps_IncludingInheritedOnes(Type type, bool tick, bool fixedTick, bool lateTick)
    {
        Assert.Equal(new StepKinds(tick, fixedTick, lateTick), new StepTable().For(type));
    }
}
