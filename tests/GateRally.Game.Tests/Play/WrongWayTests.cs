/*
 * Puts the car at chosen places and angles on level 2 of the city course and checks when the
 * wrong-way prompt counts, shows, resets and words its hint. The nested Level starts the course
 * and finds the live components; its Place sets the car down and runs one frame, so the prompt has
 * already reacted when Place returns. Tests then step game time and read AwaySeconds, the running
 * count, and Shown, which follows once the count passes 3 s. Most place the car halfway to the
 * first gate, so that the gate lies ahead along the road.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Tests.Courses;

namespace GateRally.Game.Tests.Play;

/// <summary>The "Wrong way" prompt: more than 3 s of game time heading away from the next gate shows it; turning back hides it.</summary>
public sealed class WrongWayTests
{
    /// <summary>
    /// Owns the host, so each test holds it in a using. The components are looked up afresh on each
    /// access, not kept.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level()
        {
            Host = CourseLevels.Start(Course.City, 2);
            Host.Step(3);
        }

        public HeadlessHost Host { get; }
        public WrongWayPrompt Prompt => Host.Scene.FindFirst<WrongWayPrompt>()!;
        public LevelRoute Route => Host.Scene.FindFirst<LevelRoute>()!;
        public SceneObject Car => Host.Scene.FindWithTag("Car")!;
        public RigidBody Body => Car.GetComponent<RigidBody>()!;

        /// <summary>The car on the road at <paramref name="s"/>, turned <paramref name="turn"/> degrees off the road's way, at rest.</summary>
        public void Place(float s, float turn)
        {
            // The position is a distance along the route's path, the same measure as Gates, and
            // the turn is added to the road's own heading there. The car is put 0.6 above the path
            // point so that it does not start inside the road.
            Body.Teleport(Route.Path.PointAt(s) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(Route.Path.YawAt(s) + turn));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void HeadingAway_ShowsThePrompt_OnlyAfterThreeSeconds()
    {
        using var level = new Level();
        level.Place(level.Route.Gates[0] * 0.5f, 180f);

        // Place has already run one frame, so the count stands slightly above 2.8 s here: still
        // short of 3. The next 0.4 s take it to about 3.2.
        level.Host.StepSeconds(2.8f);
        Assert.False(level.Prompt.Shown, "not before 3 s");
        Assert.True(level.Prompt.AwaySeconds > 2.5f);

        level.Host.StepSeconds(0.4f);
        Assert.True(level.Prompt.Shown, "after 3 s");
        Assert.Equal(WrongWayPrompt.Title, level.Prompt.Panel!.FindChild("Title")!.GetComponent<Engine.Widgets.Text>()!.Value);
    }

    [Fact]
    public void TurningBack_HidesIt_AndTheCountStartsAgain()
    {
        using var level = new Level();
        var s = level.Route.Gates[0] * 0.5f;
        level.Place(s, 180f);
        level.Host.StepSeconds(3.5f);
        Assert.True(level.Prompt.Shown);

        // Ten degrees off the road's way still counts as facing it, so the car need not be lined
        // up exactly.
        level.Place(s, 10f);

        Assert.False(level.Prompt.Shown, "hidden as soon as the car faces the way again");
        Assert.Equal(0f, level.Prompt.AwaySeconds);
        level.Place(s, 180f);
        // If the first stretch were kept, 3.5 + 2 s would already be past the limit.
        level.Host.StepSeconds(2f);
        Assert.False(level.Prompt.Shown, "a new stretch of heading away waits its own 3 s");
    }

    [Fact]
    public void PausedTime_DoesNotCount()
    {
        using var level = new Level();
        level.Place(level.Route.Gates[0] * 0.5f, 180f);
        level.Host.StepSeconds(2f);
        var before = level.Prompt.AwaySeconds;

        level.Host.Runtime.Clock.Scale = 0f;
        level.Host.StepSeconds(5f);
        Assert.False(level.Prompt.Shown, "5 s of pause add nothing");
        Assert.Equal(before, level.Prompt.AwaySeconds);

        level.Host.Runtime.Clock.Scale = 1f;
        // 2 s before the pause and 1.3 s after it make 3.3 s, enough only if the count was kept
        // through the pause; 1.3 s alone would not show the prompt.
        level.Host.StepSeconds(1.3f);
        Assert.True(level.Prompt.Shown, "the count goes on where it stopped");
    }

    /// <summary>
    /// The speed is signed along the road, not along the car's nose, so turn and speed together
    /// make the reversing cases: turn 0 with -12 rolls backwards, away from the gate.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, true)]     // facing back, at rest
    [InlineData(0f, 0f, false)]      // facing the way, at rest
    [InlineData(80f, 0f, false)]     // across the road is not away
    [InlineData(0f, -12f, true)]     // reversing away, nose towards the gate: where it goes counts
    [InlineData(180f, 12f, false)]   // reversing towards the gate, nose away
    public void Away_IsWhereTheCarGoes_OrFacesWhenSlow(float turn, float speedAlongRoad, bool away)
    {
        using var level = new Level();
        var s = level.Route.Gates[0] * 0.5f;
        level.Place(s, turn);
        // The velocity is set after Place, which has already run a frame at rest. In the last row
        // that frame faces away, so the following frames must also bring the count back to 0 once
        // the car moves towards the gate.
        level.Body.Velocity = level.Route.Path.DirectionAt(s) * speedAlongRoad;
        level.Host.Step(2);

        Assert.Equal(away, level.Prompt.AwaySeconds > 0f);
    }

    /// <summary>
    /// "Away" is judged against the next gate still to be passed, not against the road's direction:
    /// the car here faces along the road and is still going away.
    /// </summary>
    [Fact]
    public void PastTheNextGateWithoutPassingIt_DrivingOnIsAway()
    {
        using var level = new Level();
        // The gate was gone round, not through: the count still wants gate 0.
        Assert.Equal(0, level.Car.GetComponent<VehicleController>()!.currentlyPassed);
        var ahead = level.Route.Gates[0] + 25f;
        // Put down beyond the gate, so it never touched the gate's trigger.
        level.Body.Teleport(level.Route.Path.PointAt(ahead) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(level.Route.Path.YawAt(ahead)));
        level.Host.Step(2);

        // Checked again after stepping, because a gate counted on the way would make the following
        // gate the target, and driving on would then be right.
        Assert.Equal(0, level.Car.GetComponent<VehicleController>()!.currentlyPassed);
        Assert.True(level.Prompt.AwaySeconds > 0f, "the gate is behind: on is away");
    }

    [Fact]
    public void TheHint_NamesTheLastGateKey_AsBoundNow()
    {
        using var level = new Level();
        level.Place(level.Route.Gates[0] * 0.5f, 180f);
        level.Host.StepSeconds(3.5f);
        var hint = level.Prompt.Hint!;
        Assert.Equal("Backspace: back to the last gate", hint.Value);

        // Rebinds the key while the prompt is already on screen. One more frame must be enough for
        // the new name to appear, so the hint cannot be text fixed when the prompt opened.
        OptionsStore.Of(level.Host.Runtime).Options.Bindings.BindKey(InputAction.LastGate, 0, "G");
        level.Host.Step();

        Assert.Equal("G: back to the last gate", hint.Value);
    }

    /// <summary>
    /// The order of choice is key slot 0, key slot 1, the pad button, then plain advice with no
    /// control named. "Digit7" is shown as "7", while "End" keeps its name.
    /// </summary>
    [Theory]
    [InlineData("Digit7", null, PadInput.FaceRight, "7: back to the last gate")]
    [InlineData(null, "End", PadInput.FaceRight, "End: back to the last gate")]
    [InlineData(null, null, PadInput.FaceRight, "FaceRight: back to the last gate")]
    [InlineData(null, null, PadInput.None, "Turn around")]
    public void HintFor_TakesTheFirstBoundKey_ThenThePad(string? first, string? second, PadInput pad, string expected)
    {
        // Each row sets both key slots and the pad button, so the outcome does not depend on what
        // a new KeyBindings holds.
        var b = new KeyBindings();
        b.BindKey(InputAction.LastGate, 0, first);
        b.BindKey(InputAction.LastGate, 1, second);
        b.BindPad(InputAction.LastGate, pad);

        Assert.Equal(expected, WrongWayPrompt.HintFor(b));
    }

    [Fact]
    public void AnOutcomePanel_HidesIt()
    {
        using var level = new Level();
        level.Place(level.Route.Gates[0] * 0.5f, 180f);
        level.Host.StepSeconds(3.5f);
        Assert.True(level.Prompt.Shown);

        // The fail panel is opened directly and the car is left facing away, so the panel is the
        // only reason for the prompt to go.
        LevelOutcome.Panel(level.Host.Scene, LevelOutcome.FailPanel)!.SetActive(true);
        level.Host.Step();

        Assert.False(level.Prompt.Shown);
    }
}
