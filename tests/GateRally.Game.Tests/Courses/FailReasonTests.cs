/*
 * Brings about each kind of failure and reads the cause and text from the FailReason component on
 * the "Fail" panel. The shipped levels run through CourseLevels, where the car is teleported onto
 * a danger found by its name; the time-out, the repeated contact and the undisturbed run use the
 * small LevelScene fixture. Steps are taken by hand, so nothing happens between an action and its
 * check unless the test steps the scene.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// The "Fail" panel says why: each cause of failure in the shipped levels, the time-out, and the first cause
/// kept when a second fail contact follows. The reason is only a note: the panels and store are as before.
/// </summary>
public sealed class FailReasonTests
{
    [Theory]
    [InlineData(Course.City, 2, "hurdle", FailCause.Hurdle, "You hit a hurdle")]
    [InlineData(Course.City, 2, "traffic", FailCause.Traffic, "You ran into traffic")]
    [InlineData(Course.City, 8, "hazard", FailCause.Hazard, "A hazard knocked you out")]
    [InlineData(Course.City, 5, "water", FailCause.Water, "You drove into the water")]
    [InlineData(Course.City, 12, "cliff", FailCause.Cliff, "You went over the edge")]
    [InlineData(Course.Stunt, 7, "cliff", FailCause.Cliff, "You went over the edge")]
    public void CarDroppedOnACourseDanger_FailPanelSaysWhich(Course course, int level, string kind, FailCause cause, string line)
    {
        using var host = CourseLevels.Start(course, level);
        host.Step(30);
        var danger = FirstOfKind(host, kind);
        var body = host.Scene.FindWithTag("Car")!.GetComponent<RigidBody>()!;

        // The car is placed 1.5 m above the danger, turned as the danger is, and falls onto it, so
        // the failure comes from a real contact in the physics steps.
        body.Teleport(danger.Transform.Position + new Vector3(0f, 1.5f, 0f), danger.Transform.Rotation);

        // Waiting ends as soon as the panel shows, after 180 steps at the latest.
        Assert.True(host.StepUntil(() => CourseLevels.PanelShown(host, "Fail"), 60 * 3), $"the {kind} fails the level");
        var reason = Reason(host.Scene);
        Assert.Equal(cause, reason.Cause);
        Assert.Equal(line, reason.Line!.Value);
    }

    [Fact]
    public void TimeRunsOut_FailPanelSaysTimeIsUp()
    {
        var settings = FixtureSettings.Create();
        // The time limit is changed before the scene is made from these settings. Index 0 is the
        // entry for the level the fixture runs.
        settings.LevelsTime[0] = 2;
        using var level = new LevelScene(settings: settings).Start();

        level.StepSeconds(1.5f);

        Assert.True(level.Shown("Fail"));
        Assert.Equal(FailCause.TimeUp, Reason(level.Scene).Cause);
        Assert.Equal("Time is up", Reason(level.Scene).Line!.Value);
    }

    [Fact]
    public void SecondFailContact_KeepsTheFirstCause()
    {
        using var level = new LevelScene(new LevelSceneOptions { Course = RuleCourse.Outcomes }).Start();

        // The order matters: the hurdle is met first, so its cause must survive the later contact
        // with the enemy.
        level.DriveTo(RuleCourse.Hardle);
        level.DriveTo(RuleCourse.Enemy);

        Assert.True(level.Shown("Fail"));
        Assert.Equal(FailCause.Hurdle, Reason(level.Scene).Cause);
    }

    [Fact]
    public void RunningLevel_HasNoReason_AndTheLineIsEmpty()
    {
        using var level = new LevelScene().Start();
        level.Step(10);

        Assert.Equal(FailCause.None, Reason(level.Scene).Cause);
        Assert.Equal("", Reason(level.Scene).Line!.Value);
    }

    /// <summary>
    /// Throws when the panel carries no FailReason, so a missing component reads as a setup error
    /// and not as a wrong cause.
    /// </summary>
    private static FailReason Reason(Scene scene) =>
        LevelOutcome.Panel(scene, "Fail")!.GetComponent<FailReason>() ?? throw new InvalidOperationException("no reason line on the Fail panel");

    /// <summary>The first prop of the level of that kind with a collider ("hurdle 3", "traffic 2 car 1", ...).</summary>
    private static SceneObject FirstOfKind(HeadlessHost host, string kind)
    {
        var colliders = new List<Collider>();
        host.Scene.FindAll(colliders);
        foreach (var c in colliders)
        {
            var o = c.SceneObject;
            // The space after the kind makes the whole first word match: "cliff 1" is found for
            // "cliff", a name such as "cliffs 1" is not.
            if (!o.Name.StartsWith(kind + " ", StringComparison.Ordinal))
                continue;
            if (kind == "traffic" && !o.Name.Contains(" car ", StringComparison.Ordinal))
                continue; // the traffic's starting zone, not a car
            return o;
        }

        // Reached when the level has no such prop, which points to the level number in the test
        // data and not to the failure rules.
        throw new InvalidOperationException($"no {kind} with a collider in this level");
    }
}
