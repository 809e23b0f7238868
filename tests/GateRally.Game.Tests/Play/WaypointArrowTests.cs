/*
 * Checks the waypoint arrow first in a small made-up course, where each target's heading is known,
 * and then in the real course scenes. Arrow builds the made-up course, puts the settings and the
 * saved level in place, and only then starts the host. The tests step the host so that the control
 * can turn or hide the arrow, and read the result from the arrow object itself. Level numbers
 * count from 1, while ActiveLevel and the children of "Levels" count from 0.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Play.Motion;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The waypoint arrow: which level's target it follows, how it swings, and when it hides.</summary>
public sealed class WaypointArrowTests
{
    /// <summary>Five levels; level n's target stands 100 m out at a heading of n × 60° from the arrow.</summary>
    private static float HeadingOf(int level) => level * 60f % 360f;

    /// <summary>
    /// A null level leaves the saved key unset, which is a different case from a saved text that is
    /// not a number.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Arrow, WaypointArrow Control) Arrow(string? level, bool testing = false, int levelToLoad = 1, bool show = true)
    {
        var settings = FixtureSettings.Create();
        settings.TestingMode = testing;
        settings.LevelToLoad = levelToLoad;
        SceneObject? arrow = null;
        WaypointArrow? control = null;
        var scenes = new SceneList().Add(0, "Course", s =>
        {
            var levels = s.CreateObject("Levels");
            for (var n = 1; n <= 5; n++)
            {
                var l = s.CreateObject("Level " + n, levels);
                var target = s.CreateObject("Target", l);
                // Sine goes to X and cosine to Z, so heading 0 is +Z: level 2, at 120°, lands near
                // (86.6, 3, -50). The five headings are 60, 120, 180, 240 and 300, so an arrow
                // still at 0 matches none of them.
                var a = HeadingOf(n) * MathF.PI / 180f;
                target.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 100f, 3f, MathF.Cos(a) * 100f);
                // Only level 1 is active, so the rows that choose another level also need its
                // target to be found under an inactive parent.
                l.SetActive(n == 1);
            }

            arrow = s.CreateObject("WaypointArrow");
            // The control sits on an object of its own, apart from the arrow, so switching the
            // arrow off does not switch off the component that manages it.
            control = s.CreateObject("Waypoint").AddComponent(new WaypointArrow { show = show });
        });
        var host = new HeadlessHost(scenes);
        Settings.Substitute(host.Runtime, settings);
        if (level is not null)
            host.Store.SetString(PrefKeys.Level, level);
        host.Start(0);
        return (host, arrow!, control!);
    }

    private static float Heading(SceneObject o) => WaypointArrow.YawDegrees(o.Transform.Rotation);

    [Theory]
    [InlineData("3", false, 1, 2)]     // the third child of "Levels"
    [InlineData("3", true, 5, 4)]      // testing mode: the level to load, whatever was saved
    [InlineData(null, false, 1, 0)]    // missing: level 1
    [InlineData("x", false, 1, 0)]     // not a number: level 1, as the level controller plays
    public void FollowsTheChosenLevelsTarget(string? level, bool testing, int levelToLoad, int index)
    {
        var (host, arrow, control) = Arrow(level, testing, levelToLoad);
        using var _ = host;

        // The arrow swings gradually, so it gets 5 s to settle before its heading is compared to
        // one decimal.
        host.StepSeconds(5f);

        Assert.Equal(index, control.ActiveLevel);
        Assert.Equal(HeadingOf(index + 1), Heading(arrow), 1);
        // The target stands 3 m up, yet the arrow's up axis must stay vertical: it turns about Y
        // and does not tilt towards the target.
        Assert.Equal(0f, arrow.Transform.Up.X, 3);
        Assert.Equal(0f, arrow.Transform.Up.Z, 3);
    }

    [Fact]
    public void SwingsSmoothly_AndFreezesWhilePaused()
    {
        var (host, arrow, _) = Arrow("2");
        using var _ = host;

        host.Step();
        var first = Heading(arrow);
        Assert.InRange(first, 0.5f, 10f); // a frame's worth of the 120° turn, not all of it

        // With the clock's scale at 0 frames still run but game time stands still, so 30 more of
        // them must not move the swing on.
        host.Runtime.Clock.Scale = 0f;
        host.Step(30);
        Assert.Equal(first, Heading(arrow), 3);
    }

    [Fact]
    public void ShowFalse_HidesTheArrowEveryFrame()
    {
        var (host, arrow, _) = Arrow("2", show: false);
        using var _ = host;
        host.Step();
        Assert.False(arrow.ActiveSelf);

        // Switching the arrow on by hand shows that hiding is repeated on each update, not done
        // once at the start.
        arrow.SetActive(true);
        host.Step();

        Assert.False(arrow.ActiveSelf, "hidden again, even when something else shows it");
    }

    /// <summary>
    /// With five levels, "9" and "0" give the indexes 8 and -1, both outside the list. Unlike text
    /// that is not a number, they do not fall back to level 1.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("0")]
    public void LevelOutsideLevels_HidesTheArrow_AndSaysSoOnce(string level)
    {
        var (host, arrow, _) = Arrow(level);
        using var _ = host;

        host.Step(20);

        Assert.False(arrow.ActiveSelf);
        // Twenty frames pass with the same bad level, so a message written per frame would give
        // many lines instead of one.
        Assert.Single(host.Log.Lines, l => l.StartsWith("waypoint arrow:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GameScenes.CityCourse)]
    [InlineData(GameScenes.StuntCourse)]
    public void CourseScenes_FloatAnArrowAheadOfTheCar_PointingAtTheFinish(int sceneIndex)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Store.SetString(PrefKeys.Level, "2");
        host.Start(sceneIndex);
        host.StepSeconds(4f);

        var arrow = host.Scene.Find("WaypointArrow");
        Assert.NotNull(arrow);
        var car = host.Scene.FindWithTag("Car")!.Transform;
        // The dot product keeps only the part of the offset that lies along the car's nose, so
        // height and sideways distance do not count towards the 6.5 to 9.5 range.
        var ahead = Vector3.Dot(arrow.Transform.Position - car.Position, car.Forward);
        Assert.InRange(ahead, 6.5f, 9.5f);
        Assert.True(arrow.Transform.Position.Y > car.Position.Y + 1f, "it floats above the road");

        // Child 1 of "Levels" is level 2, matching the saved "2", and that level's first child is
        // its target.
        var target = host.Scene.Find("Levels")!.GetChild(1).GetChild(0).Transform.Position;
        var wanted = WaypointArrow.YawDegrees(WaypointArrow.LookRotation(target - arrow.Transform.Position));
        // The smallest angle between two headings, whichever side of north they lie: 350 against
        // 10 gives 340 + 540 = 880, remainder 160, less 180 = -20, so 20° off. Adding 540 keeps
        // the dividend positive, as C#'s remainder takes its sign.
        var off = MathF.Abs((Heading(arrow) - wanted + 540f) % 360f - 180f);
        Assert.True(off < 15f, $"the arrow points at level 2's target (off by {off:0.0}°)");
    }
}
