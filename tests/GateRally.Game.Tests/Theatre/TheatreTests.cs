/*
 * Drives level 1 of a course with the autopilot, then opens the recorded run in a theatre on a
 * fresh host and compares what it shows with the drive. DrivenRuns is an xUnit class fixture: one
 * instance serves the whole class, so a course is driven once and its Drive is shared, and tests
 * must not change it. Menu and OpenTheatre bring a host to the theatre scene, after which a test
 * seeks, plays or sends input. The step number ties everything together: entry k of the driven
 * poses, the HUD readings and the recording all describe the moment after step k, with 0 as the
 * start.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Runs;
using GateRally.Game.Theatre;

namespace GateRally.Game.Tests.Theatre;

/// <summary>
/// The theatre shows a run as it was driven: a seek lands on the pose a straight replay reaches, the HUD shows
/// what the driven game showed at that step, and a run that cannot be shown is refused with its reason.
/// </summary>
public sealed class TheatreTests : IClassFixture<TheatreTests.DrivenRuns>
{
    /// <summary>Level 1 of a course driven once by the autopilot, with what its HUD showed after every step.</summary>
    public sealed class Drive
    {
        public RecordedRun Run { get; }
        public IReadOnlyList<CarPose> Poses { get; }
        /// <summary>
        /// Null when the game kept no last run for the level.
        /// </summary>
        public Engine.Storage.BestRun? Last { get; }
        /// <summary>
        /// Keyed by the recorder's step count, so a theatre step looks up its reading directly.
        /// </summary>
        public Dictionary<int, (int Gates, float Kmh)> Hud { get; } = new();

        /// <summary>
        /// The host lives only as long as this constructor, so whatever the tests need later is
        /// taken out of it here.
        /// </summary>
        public Drive(Course course)
        {
            using var host = CourseRuns.Host(course, 1);
            var recorder = host.Scene.FindFirst<RunRecorder>()!;
            var car = host.Scene.FindWithTag(Tags.Car)!.GetComponent<VehicleController>()!;
            // The reading at the start, before any step has run.
            Hud[0] = (car.currentlyPassed, car.SpeedKmh);
            // Gives up after 5400 frames; Result is then null and the constructor throws.
            for (var frame = 0; frame < 60 * 90 && !recorder.IsDone; frame++)
            {
                host.Step();
                // Stored under the recorder's count, not the frame number: if a frame records no
                // step, its reading replaces the one already held for that step.
                Hud[recorder.Steps] = (car.currentlyPassed, car.SpeedKmh);
            }

            Run = recorder.Result ?? throw new InvalidOperationException($"the autopilot did not finish {course} level 1");
            Last = LastRuns.Of(host.Runtime).TryGetLast(BestTimes.CourseKey(course), 1, out var last) ? last : null;
            Poses = recorder.Poses.ToArray();
        }
    }

    /// <summary>Both courses' first level: the city streets, and the stunt course's ramps and jumps.</summary>
    public sealed class DrivenRuns
    {
        /// <summary>
        /// Driven on first use. Lazy also keeps an exception from the constructor, so a drive that
        /// fails once fails again for each test that asks for that course.
        /// </summary>
        private readonly Lazy<Drive> city = new(() => new Drive(Course.City));
        private readonly Lazy<Drive> stunt = new(() => new Drive(Course.Stunt));

        public Drive Of(Course course) => course == Course.City ? city.Value : stunt.Value;
    }

    private readonly DrivenRuns runs;
    private readonly Drive driven;

    public TheatreTests(DrivenRuns runs)
    {
        this.runs = runs;
        // Asked for in the constructor, so the city is driven even when a stunt case runs alone.
        driven = runs.Of(Course.City);
    }

    /// <summary>
    /// Opens the run as level 1 of the course and takes two steps, after which the theatre must be
    /// the current scene. It doesn't check IsReady, because tests of refused runs come through here
    /// too. The player it returns is playing at 1x unless the run was refused.
    /// </summary>
    private static TheatrePlayer OpenTheatre(HeadlessHost host, RecordedRun run, Course course = Course.City)
    {
        ReplayTheatre.Open(host.Runtime, course, 1, run, $"{CourseInfo.SceneName(course)} level 1: best run");
        host.Step(2);
        Assert.Equal(GameScenes.Theatre, host.Scene.BuildIndex);
        return host.Scene.FindFirst<TheatrePlayer>()!;
    }

    /// <summary>
    /// A fresh game at the main menu, with no times from the drive in it. The caller disposes it.
    /// </summary>
    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.MainMenu);
        return host;
    }

    [Fact]
    public void AFinish_IsKeptAsTheLevelsLastRun_AndTheListOffersIt()
    {
        Assert.NotNull(driven.Last);
        // xUnit compares the two encoded runs element by element, not by reference.
        Assert.Equal(driven.Run.Encode(), driven.Last.Replay);
        Assert.Equal(driven.Run.Seconds, driven.Last.Seconds);

        using var host = Menu();
        // The last run is carried over by hand, since this host never drove the level.
        LastRuns.Of(host.Runtime).SetLast("city", 1, driven.Last);
        ReplayTheatre.OpenList(host.Runtime);
        host.Step(2);
        var row = host.Scene.Find("Level1");
        Assert.NotNull(row?.FindChild(TheatreList.LastCaption));
        Assert.Null(row!.FindChild(TheatreList.BestCaption)); // this game has no best of its own
        row.FindChild(TheatreList.LastCaption)!.GetComponent<Engine.Widgets.Button>()!.Press();
        host.Step(2);
        var player = host.Scene.FindFirst<TheatrePlayer>()!;
        Assert.True(player.IsReady, player.Refusal);
        Assert.Equal(driven.Run.Steps, player.Stage!.Recording!.LastStep);
        // Back from a run picked in the list goes to the menu the list was opened from.
        host.Input.BackPressed = true;
        host.Step(2);
        Assert.Equal(GameScenes.MainMenu, host.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void Stage_DrawsEveryShapeTheLevelDrawsAtItsStart(Course course)
    {
        using var level = CourseRuns.Host(course, 1, autopilot: false);
        using var host = Menu();
        var player = OpenTheatre(host, runs.Of(course).Run, course);
        // Paused before the seek, so playback can't move on from step 0 before the shapes are
        // read.
        player.SetPaused(true);
        player.SeekStep(0);
        // Objects with more than one shape (the next gate's beacon has three) show every one.
        Assert.Equal(Shapes(level.Scene), Shapes(host.Scene));
    }

    /// <summary>
    /// One line of text per shape, sorted so that the order in which the scenes were built doesn't
    /// matter. Duplicates stay in, so a missing second copy of a shape also fails the comparison.
    /// </summary>
    private static List<string> Shapes(Engine.Scene scene)
    {
        var found = new List<Engine.Rendering.ShapeView>();
        scene.FindAll(found);
        return found.Select(s => $"{s.SceneObject.Name} {s.Kind} {s.Size} {s.Colour} {s.Model?.Name}").Order(StringComparer.Ordinal).ToList();
    }

    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void Recording_HoldsTheDrivenPoses_BitForBit(Course course)
    {
        // Hides the field of the same name, which holds only the city's drive; the stunt case
        // needs its own.
        var driven = runs.Of(course);
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run, course);
        Assert.True(player.IsReady, player.Refusal);
        var recorded = player.Stage!.Recording!.CarPoses;
        // Equal lengths first, or the loop below could miss driven poses beyond the recording's
        // end.
        Assert.Equal(driven.Poses.Count, recorded.Count);
        for (var k = 0; k < recorded.Count; k++)
            Assert.True(Bits.Same(driven.Poses[k], recorded[k]), $"after step {k}: driven {driven.Poses[k]}, recorded {recorded[k]}");
    }

    /// <summary>
    /// The lists mix short and long jumps, forwards and back, with neighbours of an earlier target
    /// (300, then 299 and 301) and a seek beyond the end. Their order matters, because each seek
    /// starts from where the one before it left the stage.
    /// </summary>
    [Theory]
    [InlineData(Course.City, new[] { 0, 1, 2 })]
    [InlineData(Course.City, new[] { 300, 10, 299, 301 })]
    [InlineData(Course.City, new[] { int.MaxValue, 0, 5 })]
    [InlineData(Course.City, new[] { 200, 400, 100, 250 })]
    [InlineData(Course.Stunt, new[] { 900, 120, 1500, 40, int.MaxValue, 600 })]
    public void Seek_LandsOnTheStraightReplaysPoses(Course course, int[] seeks)
    {
        var driven = runs.Of(course);
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run, course);
        var stage = player.Stage!;
        var last = stage.Recording!.LastStep;
        // Keeps the player on the step it was sent to; only the seeks below move it.
        player.SetPaused(true);

        // The straight replay: every step from the start, one after another, with every moving object's pose.
        using var straightHost = Menu();
        var straight = OpenTheatre(straightHost, driven.Run, course);
        straight.SetPaused(true);
        // Opening the theatre took two steps of playback, so go back to step 0 before counting.
        straight.ToStart();
        // Targets are limited to the last step just as the player limits them, so int.MaxValue
        // becomes last.
        var wanted = seeks.Select(s => Math.Min(s, last)).ToHashSet();
        var expected = new Dictionary<int, StagePose[]>();
        var expectedActive = new Dictionary<int, bool[]>();
        for (var k = 0; k <= last; k++)
        {
            // Step 0 is the start itself and is checked before any step is taken.
            if (k > 0)
                straight.StepForward();
            Assert.Equal(k, straight.Step);
            if (wanted.Contains(k))
            {
                // Only the wanted steps are kept; the others are just passed through.
                expected[k] = Poses(straight.Stage!);
                expectedActive[k] = Actives(straight.Stage!);
            }
        }

        foreach (var seek in seeks)
        {
            player.SeekStep(seek);
            var k = Math.Min(seek, last);
            Assert.Equal(k, player.Step);
            var car = stage.Car!.Transform;
            // The car is checked against the drive itself, and the other moving objects against
            // the straight replay, as the drive kept only the car's poses.
            Assert.True(Bits.Same(driven.Poses[k], new CarPose(car.Position, car.Rotation)), $"car after a seek to {k}");
            var poses = Poses(stage);
            for (var i = 0; i < poses.Length; i++)
                Assert.True(Bits.Same(expected[k][i], poses[i]), $"moving object {i} after a seek to {k}: {poses[i]}, straight {expected[k][i]}");
            // Objects switched on and off too: a seek back puts taken coins and passed gates back.
            Assert.Equal(expectedActive[k], Actives(stage));
        }
    }

    /// <summary>
    /// In the order of the recording's tracks. Both stages replay the same run, so index i is the
    /// same object in each.
    /// </summary>
    private static StagePose[] Poses(TheatreStage stage) =>
        stage.Recording!.Tracks.Select(t => StagePose.Of(stage.ObjectOf(t.Node).Transform)).ToArray();

    /// <summary>
    /// Covers every recorded node, not just those with a track, because an object that never moves
    /// can still be switched on or off.
    /// </summary>
    private static bool[] Actives(TheatreStage stage) =>
        Enumerable.Range(0, stage.Recording!.Nodes.Count).Select(n => stage.ObjectOf(n).ActiveSelf).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(420)]
    [InlineData(-1)] // the finish
    public void Hud_ShowsTimeGatesAndSpeedAsTheyWere(int step)
    {
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run);
        var last = player.Stage!.Recording!.LastStep;
        // -1 becomes the run's real last step, which is known only once the run has been driven.
        var k = step < 0 ? last : step;
        player.SetPaused(true);
        player.SeekStep(k);
        var (gates, kmh) = driven.Hud[k];
        Assert.Equal($"Gates {gates}/{CourseInfo.GatesOf(1)}", player.GatesText!.Value);
        // MathF.Round takes halves to the even number: 86.5 shows as 86 and 87.5 as 88.
        Assert.Equal($"{(int)MathF.Round(kmh)} km/h", player.SpeedText!.Value);
        Assert.StartsWith(BestTimes.Format(GameClock.SecondsOf(k)) + " / " + BestTimes.Format(driven.Run.Seconds), player.TimeText!.Value);
        if (step < 0)
            Assert.Equal($"Gates {CourseInfo.GatesOf(1)}/{CourseInfo.GatesOf(1)}", player.GatesText.Value);
        // One tick on the timeline per gate passed, named by the count it brought.
        var ticks = player.Timeline!.SceneObject.Children.Select(c => c.Name).ToList();
        // Compares order as well as names: Gate1, Gate2 and so on up to the level's gate count.
        Assert.Equal(Enumerable.Range(1, CourseInfo.GatesOf(1)).Select(g => "Gate" + g), ticks);
    }

    [Theory]
    [InlineData(0, 15)]   // 0.25x: a quarter step a frame
    [InlineData(2, 60)]   // 1x: the run's own pace
    [InlineData(4, 240)]  // 4x
    public void Playing_MovesAtTheChosenSpeed_OnTheFramesClock(int speedIndex, int stepsIn60Frames)
    {
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run);
        player.SetSpeed(speedIndex);
        // A seek doesn't pause, so the 60 frames below all play. At 0.25x they add 60 × 0.25 = 15
        // steps and end on 115; at 4x they add 240 and end on 340.
        player.SeekStep(100);
        host.Step(60);
        Assert.Equal(100 + stepsIn60Frames, player.Step);
        Assert.False(player.IsPaused);
    }

    /// <summary>
    /// A skip moves 300 steps. PageDown gives 300 + 300, plus 1 for the frame's own playing, so
    /// 601; LeftBumper goes back to 0 and then plays on to 1. Equal picks 2x before the frame
    /// moves, which makes 302.
    /// </summary>
    [Theory]
    // Keyboard (as input scripts name keys) and gamepad, from step 300 playing at 1x, to where the frame that reads
    // the press leaves it: playing, that frame moves on at the speed then chosen; a pause or a step stops it.
    [InlineData("Period", null, 301, true, 2)]
    [InlineData("Comma", null, 299, true, 2)]
    [InlineData(null, "DpadRight", 301, true, 2)]
    [InlineData(null, "DpadLeft", 299, true, 2)]
    [InlineData("PageDown", null, 601, false, 2)]
    [InlineData(null, "LeftBumper", 1, false, 2)]
    [InlineData("Home", null, 1, false, 2)]
    [InlineData("Space", null, 300, true, 2)]
    [InlineData(null, "FaceDown", 300, true, 2)]
    [InlineData("Equal", null, 302, false, 3)]     // 2x
    [InlineData(null, "DpadDown", 300, false, 1)]  // 0.5x: half a step on, still step 300
    public void KeysAndPad_Step_Skip_Pause_AndChangeSpeed(string? key, string? pad, int step, bool paused, int speedIndex)
    {
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run);
        // Still playing after the seek, which is why unpaused rows end past their target.
        player.SeekStep(300);
        host.Input.KeyPressedName = key;
        host.Input.PadPressedName = pad;
        host.Step();
        Assert.Equal(paused, player.IsPaused);
        Assert.Equal(speedIndex, player.SpeedIndex);
        Assert.Equal(step, player.Step);
    }

    [Theory]
    [InlineData("Digit2", TheatreView.Trackside)]
    [InlineData("Digit3", TheatreView.Orbit)]
    [InlineData("Digit1", TheatreView.Chase)]
    public void NumberKeys_PickTheCamera_AndTrackside_IsTheNearestStandingCamera(string key, TheatreView view)
    {
        using var host = Menu();
        var player = OpenTheatre(host, driven.Run);
        player.SetPaused(true);
        player.SeekStep(500);
        host.Input.KeyPressedName = key;
        host.Step();
        var camera = player.Camera!;
        Assert.Equal(view, camera.View);
        // Only the trackside view has fixed places to check; for the others the chosen view is
        // enough.
        if (view != TheatreView.Trackside)
            return;
        var car = player.Stage!.Recording!.CarPoses[500].Position;
        // Squared distance gives the same order as distance, so the first place is the nearest to
        // the car at step 500.
        var nearest = camera.TracksidePlaces.OrderBy(p => System.Numerics.Vector3.DistanceSquared(p, car)).First();
        Assert.Equal(nearest, camera.Transform.Position);
        Assert.True(camera.TracksidePlaces.Count > 3, "cameras stand all along the route");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void ControlBar_EveryTextFitsItsBox_AndNothingTouches(int width, int height)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        // Set before the first scene starts, so the layout is worked out for this window from the
        // beginning.
        host.Input.WindowSize = new System.Numerics.Vector2(width, height);
        host.Start(GameScenes.MainMenu);
        var player = OpenTheatre(host, driven.Run);
        Assert.True(player.IsReady, player.Refusal);
        host.Step();

        var controls = player.Controls!;
        var bar = Engine.Widgets.UiRect.ComputeWindow(controls);
        // Listed from left to right as they stand on the bar. The gap check compares each piece
        // with the one before it, and the bar check uses only the first and last, so a new control
        // must go in at its place in the row.
        var pieces = new[] { "Start", "StepBack", "Play", "StepForward", "Slower", "Rate", "Faster", "Camera", "View" }
            .Select(n => (Name: n, Box: Engine.Widgets.UiRect.ComputeWindow(controls.FindChild(n)!))).ToArray();
        // Apart by a few pixels, not just not overlapping: pieces that touch read as one.
        for (var i = 1; i < pieces.Length; i++)
            Assert.True(pieces[i].Box.X - (pieces[i - 1].Box.X + pieces[i - 1].Box.Width) >= 4f,
                $"at {width}x{height} {pieces[i - 1].Name} {pieces[i - 1].Box} and {pieces[i].Name} {pieces[i].Box} stand apart");
        Assert.True(pieces[0].Box.X >= bar.X && pieces[^1].Box.X + pieces[^1].Box.Width <= bar.X + bar.Width, "the row stays on its bar");

        // Every text the rate and camera labels show, at about 0.6 of the font size a character (the game's
        // font runs near 0.5 in these words), inside its box.
        var scale = host.Scene.FindFirst<Engine.Widgets.Canvas>()!.Scale;
        // Width here is the overshoot, not the text's width: estimated text width minus box width,
        // so zero or less fits. "0.25x" has 5 characters and is taken as 5 × 0.6 = 3 font sizes
        // wide, times the canvas scale.
        var shown = new List<(string Name, string Text, float Width)>();
        void Read()
        {
            // One step first, so the labels show the change made since the last reading.
            host.Step();
            foreach (var (name, box) in pieces.Where(p => p.Name is "Rate" or "View"))
            {
                var text = controls.FindChild(name)!.GetComponent<Engine.Widgets.Text>()!;
                shown.Add((name, text.Value, text.Value.Length * 0.6f * text.FontSize * scale - box.Width));
            }
        }

        // The loop's last clause runs after Read, so the first reading is the speed the theatre
        // opened with: 1x, then 0.5x, then 0.25x.
        for (var i = 0; i < 5; i++, player.Slower())
            Read();
        for (var i = 0; i < 3; i++, player.NextView())
            Read();
        // Shows that the readings really reached these labels; otherwise the fit check could pass
        // on texts that never changed.
        Assert.Contains(shown, s => s.Text == "Trackside");
        Assert.Contains(shown, s => s.Text == "0.25x");
        Assert.All(shown, s => Assert.True(s.Width <= 0f, $"'{s.Text}' fits the {s.Name} box at {width}x{height}"));
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, "ReplaysButton")]
    [InlineData(GameScenes.CareerMenu, "Replays")]
    public void BothMenus_OpenTheList_AndBackReturnsToTheMenuItCameFrom(int menu, string button)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Start(menu);
        host.Step(5);
        var replays = new List<Engine.Widgets.Button>();
        // Inactive objects are included, so a button on a panel that is not open is found too.
        // Single then throws unless exactly one has the name.
        host.Scene.FindAll(replays, includeInactive: true);
        Assert.True(replays.Single(b => b.SceneObject.Name == button).Press());
        host.Step(2);
        Assert.Equal(GameScenes.Theatre, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.Find(CourseInfo.SceneName(Course.Stunt)));
        host.Input.BackPressed = true;
        host.Step(2);
        // Run from two different menus, so a Back that led to one fixed scene would fail one of
        // the cases.
        Assert.Equal(menu, host.Scene.BuildIndex);
    }

    [Fact]
    public void UnreadableRun_IsRefusedWithItsReason_AndBackReturnsToTheMenu()
    {
        using var host = Menu();
        var bytes = driven.Run.Encode();
        // Cut to the first 20 bytes. OpenSaved takes the encoded bytes, so the decoding fails
        // inside the theatre and not in the test.
        ReplayTheatre.OpenSaved(host.Runtime, Course.City, 1, bytes[..20], "City Course level 1: best run");
        host.Step(2);
        var player = host.Scene.FindFirst<TheatrePlayer>()!;
        Assert.False(player.IsReady);
        Assert.StartsWith("This run cannot be watched: its saved run is unreadable", player.Message!.Value);
        // The message must be visible on screen, not just filled in.
        Assert.True(player.Message.SceneObject.ActiveInHierarchy);
        host.Input.BackPressed = true;
        host.Step(2);
        Assert.Equal(GameScenes.MainMenu, host.Scene.BuildIndex);
    }

    [Fact]
    public void RunThatEndsElsewhere_IsRefused_NotShown()
    {
        using var host = Menu();
        // The level as this run knew it is gone: its finish lies elsewhere than a replay reaches.
        var moved = driven.Run with { Finish = driven.Run.Finish with { Position = driven.Run.Finish.Position + new System.Numerics.Vector3(3, 0, 0) } };
        // The run's finish is shifted by 3 along X. The with expressions make copies, so the run
        // shared through the fixture stays as it was driven.
        var player = OpenTheatre(host, moved);
        Assert.False(player.IsReady);
        Assert.Contains("from where the run did", player.Refusal);
        Assert.StartsWith("This run cannot be watched:", player.Message!.Value);
    }

    [Fact]
    public void Watching_WritesNoProgress()
    {
        using var host = Menu();
        // -1 stands for "no entry", which tells a store without coins from one that holds 0.
        var coins = host.Store.GetInt(PrefKeys.Coins, -1);
        var player = OpenTheatre(host, driven.Run);
        player.SetSpeed(TheatrePlayer.Speeds.Count - 1);
        // The last speed in the list keeps the wait short; the player pauses itself on reaching
        // the finish.
        Assert.True(host.StepUntil(() => player.IsPaused, 60 * 60), "the run plays to its finish and stops there");
        Assert.Equal(player.Stage!.Recording!.LastStep, player.Step);
        Assert.False(BestTimes.Of(host.Runtime).TryGetBestSeconds("city", 1, out _), "a watched run is no best time");
        Assert.False(LastRuns.Of(host.Runtime).TryGetLast("city", 1, out _), "a watched run is no finished run");
        Assert.Equal(coins, host.Store.GetInt(PrefKeys.Coins, -1));
    }
}

/// <summary>
/// Compares poses by the bits of their floats, with no tolerance, so a replay that drifts by the
/// smallest amount fails.
/// </summary>
internal static class Bits
{
    public static bool Same(CarPose a, CarPose b) => Same(a.Position, b.Position) && Same(a.Rotation, b.Rotation);

    public static bool Same(StagePose a, StagePose b) => Same(a.Position, b.Position) && Same(a.Rotation, b.Rotation) && Same(a.Scale, b.Scale);

    private static bool Same(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => Of(a.X) == Of(b.X) && Of(a.Y) == Of(b.Y) && Of(a.Z) == Of(b.Z);

    /// <summary>
    /// Stricter than comparing rotations: q and -q turn an object the same way but count as
    /// different here.
    /// </summary>
    private static bool Same(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        Of(a.X) == Of(b.X) && Of(a.Y) == Of(b.Y) && Of(a.Z) == Of(b.Z) && Of(a.W) == Of(b.W);

    /// <summary>
    /// The == operator on floats takes 0 and -0 as equal and NaN as unequal to itself; as integers,
    /// equal means the same bits.
    /// </summary>
    private static int Of(float f) => BitConverter.SingleToInt32Bits(f);
}
