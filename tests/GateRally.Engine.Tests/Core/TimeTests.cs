/*
 * Drives a scene with one recorder object through exact numbers of frames and checks the clock,
 * the fixed steps and the scheduler against the shared log. Most tests start from Probe, which
 * hands over a running host with an emptied log. They then step to the frame before the expected
 * one, check that nothing has happened, and step once more. The last tests cover failure and
 * ownership: what throws is logged and dropped, and waiting work ends with its component, object
 * or scene.
 */
namespace GateRally.Engine.Tests.Core;

/// <summary>
/// Scaled time, fixed steps, waiting routines and delayed calls. The frame rule tested throughout: time counts
/// from the frame after the wait began, so a wait of N/60 s at 60 frames per second resumes in exactly the
/// N-th frame after the one it began in, when N/60 s of scaled time have passed.
/// </summary>
public sealed class TimeTests
{
    private readonly List<string> log = new();

    private Hosting.HeadlessHost Probe(out Recorder probe)
    {
        // A lambda cannot capture an out parameter, so the recorder goes through a local. The
        // scene is built inside Hosts.One, which is why r is set by the next line.
        Recorder r = null!;
        var host = Hosts.One(scene => r = scene.CreateObject("probe").Record(log));
        // Frame entries are switched off and the creation entries cleared, so that routine and
        // call tests can compare the whole log. Tests of the steps themselves switch them on
        // again.
        r.RecordFrameSteps = false;
        log.Clear();
        probe = r;
        return host;
    }

    /// <summary>
    /// Each case covers one second, so the step count must stay at 60: at 240 frames per second
    /// only one frame in four has a step, and at 20 each frame has three. Rounding in the summed
    /// frame times must not lose or add one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f / 120f, 120, 60)]
    [InlineData(1f / 240f, 240, 60)]
    [InlineData(1f / 20f, 20, 60)]
    public void FixedSteps_RunSixtyPerSecondOfScaledTime_WhateverTheFrameRate(float frameTime, int frames, int expectedSteps)
    {
        using var host = Probe(out var probe);
        probe.RecordFrameSteps = true;
        host.FrameTime = frameTime;

        host.Step(frames);

        Assert.Equal(expectedSteps, log.Count(e => e == "probe:FixedTick"));
    }

    [Fact]
    public void FixedSteps_AtScaleZero_StandStill_AndResumeAtScaleOne()
    {
        using var host = Probe(out var probe);
        probe.RecordFrameSteps = true;
        host.Runtime.Clock.Scale = 0f;
        host.Step(300);
        Assert.Empty(log.Only("FixedTick"));
        // Ordinary ticks go on at scale zero; only the fixed steps depend on scaled time.
        Assert.Equal(300, log.Only("Tick").Count);

        host.Runtime.Clock.Scale = 1f;
        host.Step(10);
        // Ten frames give exactly ten steps, so the 300 frames at scale zero left no time to catch
        // up on.
        Assert.Equal(10, log.Only("FixedTick").Count);
    }

    [Fact]
    public void SlowFrame_RunsAtMostTheCap_AndCarriesAtMostOneStep()
    {
        using var host = Probe(out _);
        // Two seconds would need 120 fixed steps, which is more than the cap lets one frame run.
        host.FrameTime = 2f;
        host.Step();
        Assert.Equal(host.Runtime.MaxFixedStepsPerFrame, host.Runtime.LastFixedSteps);

        host.FrameTime = 1f / 60f;
        host.Step();
        // At most one carried step plus this frame's own step makes two; the frame after must be
        // back to one.
        Assert.True(host.Runtime.LastFixedSteps <= 2, "time beyond the cap is dropped, not owed to later frames");
        host.Step();
        Assert.Equal(1, host.Runtime.LastFixedSteps);
    }

    [Fact]
    public void Clock_ScaledTimeFollowsScale_UnscaledTimeDoesNot()
    {
        using var host = Probe(out _);
        var clock = host.Runtime.Clock;
        host.Step(60);
        clock.Scale = 0.5f;
        host.Step(60);
        clock.Scale = 0f;
        host.Step(60);

        // Scaled time is 60 frames at 1, 60 at 0.5 and 60 at 0, so 1 + 0.5 + 0 seconds. Unscaled
        // time counts all 180 frames, which is 3 seconds.
        Assert.Equal(1.5, clock.Time, 4);
        Assert.Equal(3.0, clock.UnscaledTime, 4);
        Assert.Equal(180, clock.FrameCount);
        Assert.Equal(0f, clock.Delta);
        Assert.Equal(1f / 60f, clock.UnscaledDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Scale = -1f);
        // NaN has its own check because it compares false with any number, so a bare test for
        // values below zero would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Scale = float.NaN);
    }

    /// <summary>
    /// The frame number is the seconds times 60, so 2.5 s gives 150. The long waits matter most:
    /// 1800 added frame times must not drift enough to move the resume by one frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    [InlineData(10f, 600)]
    [InlineData(30f, 1800)]
    public void WaitSeconds_ResumesInTheFrameItsScaledTimeHasPassed(float seconds, int frames)
    {
        using var host = Probe(out var probe);
        probe.RunRoutine(Steps.Once(probe, Wait.Seconds(seconds)));
        // The routine has already run to its wait, before any frame.
        Assert.Equal(["probe:began"], log);

        // For the one-frame case this steps zero frames, so the check then follows directly on the
        // call.
        host.Step(frames - 1);
        Assert.False(log.Contains("probe:resumed"), $"Wait.Seconds({seconds}) must not resume before frame {frames}");
        host.Step();
        Assert.True(log.Contains("probe:resumed"), $"Wait.Seconds({seconds}) resumes in frame {frames}");
    }

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(10f, 600)]
    [InlineData(30f, 1800)]
    public void CallAfter_RunsInTheFrameItsScaledTimeHasPassed(float seconds, int frames)
    {
        using var host = Probe(out var probe);
        probe.CallAfter(nameof(Recorder.Ping), seconds);

        host.Step(frames - 1);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["probe:Ping"], log);
        // Running on for twice the delay shows that the call happens once and does not repeat.
        host.Step(frames * 2);
        Assert.Equal(["probe:Ping"], log);
    }

    /// <summary>
    /// One scaled second takes 60 divided by the scale: 120 frames at 0.5 and 30 at 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void WaitSeconds_CountsScaledTime(float scale, int frames)
    {
        using var host = Probe(out var probe);
        host.Runtime.Clock.Scale = scale;
        probe.RunRoutine(Steps.Once(probe, Wait.Seconds(1f)));

        host.Step(frames - 1);
        Assert.False(log.Contains("probe:resumed"), $"at scale {scale} one scaled second is {frames} frames");
        host.Step();
        Assert.True(log.Contains("probe:resumed"), $"at scale {scale} one scaled second is {frames} frames");
    }

    [Fact]
    public void RoutineAndDelayedCall_StandStillAtScaleZero_AndFinishAfterTheRemainingTime()
    {
        using var host = Probe(out var probe);
        probe.RunRoutine(Steps.Once(probe, Wait.Seconds(1f)));
        probe.CallAfter(nameof(Recorder.Ping), 1f);
        // Twenty of the sixty frames are used up here, which leaves forty for after the pause.
        host.Step(20);

        host.Runtime.Clock.Scale = 0f;
        host.Step(600);
        Assert.Equal(["probe:began"], log);

        host.Runtime.Clock.Scale = 1f;
        // 20 + 39 frames is one short of a second; the next frame completes both waits, and the
        // log shows the routine resuming before the delayed call.
        host.Step(39);
        Assert.Equal(["probe:began"], log);
        host.Step();
        Assert.Equal(["probe:began", "probe:resumed", "probe:Ping"], log);
    }

    [Fact]
    public void Routine_RunsToItsFirstWaitAtOnce_ThenOncePerFrameOnNull()
    {
        using var host = Probe(out var probe);
        var frames = new List<long>();
        // Repeat asks this function for its next wait each time the routine runs, and a null wait
        // means one frame. The first run happens inside RunRoutine, at frame count 0.
        probe.RunRoutine(Steps.Repeat(probe, () =>
        {
            frames.Add(host.Runtime.Clock.FrameCount);
            return null;
        }));
        Assert.Equal([0L], frames);

        host.Step(3);
        Assert.Equal([0L, 1L, 2L, 3L], frames);
    }

    [Fact]
    public void WaitNextFrame_ResumesNextFrame_EvenAtScaleZero()
    {
        using var host = Probe(out var probe);
        host.Runtime.Clock.Scale = 0f;
        // This wait counts frames rather than scaled time, so a stopped clock does not hold it.
        probe.RunRoutine(Steps.Once(probe, Wait.NextFrame));

        host.Step();

        Assert.Equal(["probe:began", "probe:resumed"], log);
    }

    [Fact]
    public void CallAfter_MissingMethod_LogsOneClearLineAtTheCall_AndThrowsNothing()
    {
        using var host = Probe(out var probe);
        var before = host.Log.Lines.Count;

        probe.CallAfter("RestartGame", 0.1f);
        var line = Assert.Single(host.Log.Lines.Skip(before));
        // Sixty frames go well past the 0.1 s delay, so a call queued in spite of the missing
        // method would have logged a second line by now.
        host.Step(60);

        Assert.Single(host.Log.Lines.Skip(before));
        Assert.Contains("RestartGame", line);
        Assert.Contains(nameof(Recorder), line);
        Assert.Contains("probe", line);
        Assert.Equal(0, host.Runtime.Scheduler.DelayedCount);
    }

    [Fact]
    public void FailingDelayedCall_IsLogged_AndOtherCallsDueThatFrameStillRun()
    {
        using var host = Probe(out var probe);
        // Fail is queued first and falls due in the same frame as Ping, so Ping runs only if the
        // exception is caught for each call by itself.
        probe.CallAfter(nameof(Recorder.Fail), 0.5f);
        probe.CallAfter(nameof(Recorder.Ping), 0.5f);

        host.Step(30);

        Assert.Equal(["probe:Ping"], log);
        Assert.Contains(host.Log.Lines, l => l.Contains("Fail") && l.Contains("boom"));
    }

    [Fact]
    public void DelayedCall_OnARemovedComponent_DoesNotRun()
    {
        using var host = Probe(out var probe);
        probe.CallAfter(nameof(Recorder.Ping), 0.5f);
        probe.RemoveSelf();

        host.Step(60);

        Assert.DoesNotContain("probe:Ping", log);
    }

    [Fact]
    public void CallAfter_MayScheduleItselfAgain_FromInsideTheCall()
    {
        using var host = Probe(out var probe);
        var calls = 0;
        host.Runtime.Scheduler.After(probe.SceneObject, 0.5f, Again);

        // Ninety frames are 1.5 s, so the call runs in frames 30, 60 and 90, each new delay
        // counting from the frame that asked for it.
        host.Step(90);
        Assert.Equal(3, calls);

        void Again()
        {
            calls++;
            host.Runtime.Scheduler.After(probe.SceneObject, 0.5f, Again);
        }
    }

    [Fact]
    public void RoutinesAndDelayedCalls_StopWhenTheirObjectIsDestroyed()
    {
        using var host = Probe(out var probe);
        probe.RunRoutine(Steps.Repeat(probe, () => Wait.Seconds(0.1f)));
        probe.CallAfter(nameof(Recorder.Ping), 0.5f);
        // Two frames are fewer than the six and thirty needed, so both the routine and the call
        // are still waiting when the object is destroyed.
        host.Step(2);
        probe.Destroy(probe.SceneObject);
        // This frame completes the removal; clearing the log afterwards drops its entries, so
        // anything found later comes from work that survived.
        host.Step();
        log.Clear();

        host.Step(120);

        Assert.Empty(log);
        Assert.Equal(0, host.Runtime.Scheduler.RoutineCount);
        Assert.Equal(0, host.Runtime.Scheduler.DelayedCount);
        // Starting a routine on a destroyed object is an error to the caller, not a silent no-op.
        Assert.Throws<InvalidOperationException>(() => probe.RunRoutine(Steps.Repeat(probe, () => null)));
    }

    [Fact]
    public void RoutinesAndDelayedCalls_StopWhenTheSceneIsUnloaded()
    {
        Recorder probe = null!;
        using var host = Hosts.Two(scene => probe = scene.CreateObject("probe").Record(log), _ => { });
        probe.RecordFrameSteps = false;
        probe.RunRoutine(Steps.Repeat(probe, () => null));
        probe.CallAfter(nameof(Recorder.Ping), 0.5f);
        host.Runtime.LoadScene(1);
        // The scene changes in this frame, and the unloaded objects take their routine and their
        // delayed call with them.
        host.Step();
        log.Clear();

        host.Step(120);

        Assert.Equal("B", host.Scene.Name);
        Assert.Empty(log);
        Assert.Equal(0, host.Runtime.Scheduler.RoutineCount);
        Assert.Equal(0, host.Runtime.Scheduler.DelayedCount);
    }

    [Fact]
    public void FailingRoutine_IsLoggedAndDropped_FrameGoesOn()
    {
        using var host = Probe(out var probe);
        probe.RecordFrameSteps = true;
        probe.RunRoutine(Fails());

        host.Step(2);

        Assert.Contains(host.Log.Lines, l => l.Contains("routine") && l.Contains("boom"));
        Assert.Equal(2, log.Only("LateTick").Count);
        Assert.Equal(0, host.Runtime.Scheduler.RoutineCount);

        static System.Collections.IEnumerator Fails()
        {
            // RunRoutine runs up to the first wait at once, so without this yield the exception
            // would be thrown inside that call and not during a frame.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
