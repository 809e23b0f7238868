/*
 * Checks the built city and stunt scenes, started with the autopilot attached. The layout tests
 * inspect the scene straight after the start, while the finish tests step until the Complete or
 * Fail panel shows and then read from the store what the finish unlocked. Together they hold the
 * courses apart: the city finish is a solid collider and its level 3 unlocks a vehicle, while the
 * stunt finish is a trigger that removes the car and unlocks none.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Core;

namespace GateRally.Game.Tests.Courses;

/// <summary>How the built course scenes are laid out, and which finish rule each course uses.</summary>
public sealed class CourseFinishTests
{
    [Theory]
    [InlineData(Course.City, 3)]
    [InlineData(Course.Stunt, 2)]
    public void CourseScene_HasItsNameAndFifteenInactiveLevels(Course course, int index)
    {
        // Level 9 is the child at index 8, away from both ends, so a scene that fell back to its
        // first level would fail below.
        using var host = StartCourse(course, 9);

        Assert.Equal(index, host.Scene.BuildIndex);
        Assert.Equal(CourseInfo.SceneName(course), host.Scene.Name);
        var levels = host.Scene.Find("Levels")!;
        Assert.Equal(15, levels.ChildCount);
        Assert.Equal(15, host.Scene.Find("StartLocations")!.ChildCount);
        for (var i = 0; i < 15; i++)
        {
            var level = levels.GetChild(i);
            Assert.Equal(i == 8, level.ActiveSelf);
            Assert.Equal("Target", level.GetChild(0).Name);
        }
    }

    [Theory]
    [InlineData(Course.City, false)]
    [InlineData(Course.Stunt, true)]
    public void Finish_StartsClosedUntilTheGatesArePassed(Course course, bool trigger)
    {
        using var host = StartCourse(course, 2);
        var level = host.Scene.Find("Levels")!.GetChild(1);

        var finish = level.FindChild("Finish")!;
        var collider = finish.GetComponent<BoxCollider>()!;
        Assert.Equal("Finish", finish.Tag);
        Assert.Equal(trigger, collider.IsTrigger);
        Assert.False(collider.Enabled, "a level with gates opens its finish only after the last gate");
        // Gates are found by name, counted from "0"; the first four are checked.
        for (var g = 0; g < 4; g++)
        {
            var gate = level.FindChild(g.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            // Inactive children are included so that a gate switched off at the start is still
            // inspected.
            var zone = gate.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
            Assert.Equal("CheckPoint", zone.SceneObject.Tag);
            Assert.True(zone.IsTrigger);
        }
    }

    [Fact]
    public void CityLevel3_FinishedByCollision_UnlocksVehicle1()
    {
        using var host = StartCourse(Course.City, 3);

        // Waiting for either panel ends a failed run at once, and the next assertion then reports
        // it. The limit is 7200 frames, 120 s at 60 frames a second.
        Assert.True(host.StepUntil(() => Panel(host, "Complete") || Panel(host, "Fail"), 60 * 120));

        Assert.True(Panel(host, "Complete"));
        Assert.Equal("unlocked", host.Store.GetString("Level4"));
        Assert.Equal("Unlocked", host.Store.GetString("Vehicle1"));
    }

    [Fact]
    public void StuntLevel3_FinishedByTrigger_UnlocksNoVehicle()
    {
        using var host = StartCourse(Course.Stunt, 3);

        Assert.True(host.StepUntil(() => Panel(host, "Complete") || Panel(host, "Fail"), 60 * 120));

        Assert.True(Panel(host, "Complete"));
        Assert.Equal("unlocked", host.Store.GetString("Level4"));
        Assert.Equal("", host.Store.GetString("Vehicle1"));
        // A car that is no longer found and one that is merely inactive both pass.
        Assert.False(host.Scene.FindWithTag("Car")?.ActiveInHierarchy ?? false, "a finish by trigger takes the vehicle out of the scene");
    }

    /// <summary>
    /// The setting is checked here so that switching vehicle selection off fails with its reason,
    /// not as a puzzling unlock result. The caller disposes the host.
    /// </summary>
    private static HeadlessHost StartCourse(Course course, int level)
    {
        var host = CourseLevels.Start(course, level, autopilot: true);
        Assert.True(Settings.Instance(host.Runtime).UseCarSelection, "these checks assume vehicle selection is on in Settings.json");
        return host;
    }

    private static bool Panel(HeadlessHost host, string name) => CourseLevels.PanelShown(host, name);
}
