/*
 * Covers the text scripts that stand in for a player's input, in both directions.
 * InputScript.Parse turns text into steps, ScriptPlayer hands out one device snapshot per Next
 * call, and InputRecorder writes snapshots and mapped input back as script text. The last test
 * joins the ends by recording a session and replaying it. Two small writers imitate a full disk
 * and a file buffer, to show when the recorder writes and what it does when writing fails.
 */
using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Tests;

public class InputScriptTests
{
    private static readonly Vector2 Window = new(1280, 720);

    /// <summary>
    /// Commands between two waits share a frame and a wait moves on by its count. W and the move
    /// fall in frame 0, press and A in frame 2, and the release of button and W in frame 5.
    /// </summary>
    [Fact]
    public void Commands_HappenInTheirFrame_InOrder_AndWaitsCountFrames()
    {
        var script = InputScript.Parse("""
            # hold the throttle, then steer
            key down W
            move 100 200   # to the corner
            wait 2
            press
            key down A
            wait 3
            release 300.5 400
            key up W
            """);
        var player = new ScriptPlayer(script);
        var frames = Enumerable.Range(0, 7).Select(_ => player.Next(Window)).ToList();

        // A key counts as held from the frame of its "down" up to, but not including, the frame of
        // its "up": W is down in frames 0 to 4.
        Assert.Equal([true, true, true, true, true, false, false], frames.Select(f => f.ThrottleKey));
        Assert.Equal([false, false, true, true, true, true, true], frames.Select(f => f.LeftKey));
        Assert.Equal([false, false, true, true, true, false, false], frames.Select(f => f.MouseDown));
        Assert.Equal(new Vector2(100, 200), frames[0].MousePosition);
        // A press without coordinates happens where the pointer last was.
        Assert.Equal(new PointerEdge(true, new Vector2(100, 200)), frames[2].Edges[0]);
        Assert.Equal(new PointerEdge(false, new Vector2(300.5f, 400)), frames[5].Edges[0]);
        Assert.Equal(new Vector2(300.5f, 400), frames[6].MousePosition);
        Assert.True(player.Finished);
    }

    /// <summary>
    /// Down and up in one frame must still give the one-frame flag, although the key is not held
    /// when the frame ends.
    /// </summary>
    [Fact]
    public void BackspaceTap_IsTheBackToGateKey_ForOneFrame_AndRStaysTheReset()
    {
        var player = new ScriptPlayer(InputScript.Parse("key down Backspace\nkey up Backspace\nwait 1\nkey down R\nkey up R\nwait 1"));
        var frames = Enumerable.Range(0, 3).Select(_ => player.Next(Window)).ToList();
        Assert.Equal([true, false, false], frames.Select(f => f.LastGatePressed));
        Assert.Equal([false, true, false], frames.Select(f => f.ResetPressed));

        // The way back: the recorder has to write this flag under the same key name, or a replay
        // would lose it.
        var text = new StringWriter();
        using (var recorder = new InputRecorder(text))
        {
            var input = new InputState();
            new InputMapper().Apply(frames[0], input);
            recorder.Record(frames[0], input);
        }

        Assert.Contains("Backspace", text.ToString());
    }

    /// <summary>
    /// The layout is 1280x720 and its scale is the smaller of width / 1280 and height / 720. For
    /// 2560x1080 that is min(2, 1.5) = 1.5, so (640, 360) lands on (960, 540).
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540)]   // 1.5 times the layout
    [InlineData(1280, 1024, 640, 360)]   // taller: the layout runs from the window's corner, 1280x1024 of it
    [InlineData(2560, 1080, 960, 540)]   // wider: scaled by the height, no bars at the sides
    public void Positions_AreLayoutPixels_PlacedInTheWindowAsTheWidgetsAre(int w, int h, float x, float y)
    {
        var d = new ScriptPlayer(InputScript.Parse("move 640 360")).Next(new Vector2(w, h));
        Assert.Equal(new Vector2(x, y), d.MousePosition);
    }

    /// <summary>
    /// Lines count from 1, comments included. Several rows guard against what enum parsing would
    /// let through: numbers, and comma lists that combine into another value. Names are
    /// case-sensitive. NaN parses as a float but is refused, and the frame count may reach
    /// 2147483647 but not pass it.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("wait 0", "line 1: 'wait' needs a whole number of frames from 1 up, not '0'")]
    [InlineData("wait\n", "line 1: 'wait' takes 1 value")]
    [InlineData("# fine\nkey down F12", "line 2: no key 'F12'")]
    [InlineData("key down 3", "line 1: no key '3'")]
    [InlineData("wait 1\nkey down KeypadSubtract,Grave", "line 2: no key 'KeypadSubtract,Grave'")] // read as flags: past the last key
    [InlineData("key down Z,Keypad9", "line 1: no key 'Z,Keypad9'")]
    [InlineData("key up Digit9,F10", "line 1: no key 'Digit9,F10'")]
    [InlineData("key down A,B", "line 1: no key 'A,B'")] // read as flags: a third key
    [InlineData("key down W,W", "line 1: no key 'W,W'")]
    [InlineData("key down a", "line 1: no key 'a'")]
    [InlineData("key down -1", "line 1: no key '-1'")]
    [InlineData("key down ScriptKey", "line 1: no key 'ScriptKey'")]
    [InlineData("wait 2147483647\nwait 1", "line 2: the waits run past frame 2147483647")]
    [InlineData("key press W", "line 1: 'key' is followed by 'down' or 'up', not 'press'")]
    [InlineData("move 10", "line 1: 'move' takes 2 values")]
    [InlineData("click ten 20", "line 1: 'click' needs two numbers")]
    [InlineData("press 1 NaN", "line 1: 'press' needs two numbers")]
    public void BadLine_IsRefused_NamingItsLine(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "s.txt"));
        // Just the start is compared, so a message may go on with further help.
        Assert.StartsWith("s.txt " + message, e.Message);
    }

    /// <summary>
    /// Key names in the options and in scripts must agree both ways: the parsed key prints as the
    /// same name, and the player reports it as pressed.
    /// </summary>
    [Fact]
    public void EveryKeyTheBindingsName_ReadsAsItself_AndPlaysWithoutFault()
    {
        foreach (var name in GateRally.Game.Options.KeyNames.All)
        {
            var script = InputScript.Parse($"key down {name}\nwait 1\nkey up {name}\nwait 1");
            Assert.Equal(name, script.Steps[0].Key.ToString());
            var player = new ScriptPlayer(script);
            Assert.Equal(name, player.Next(new Vector2(1280, 720)).KeyPressedName);
            // Plays the frame with the "key up", so that releasing is tried for each key too.
            player.Next(new Vector2(1280, 720));
        }
    }

    /// <summary>
    /// A file on a full disk: takes <paramref name="room"/> characters, then every write fails as the disk does;
    /// with <paramref name="closeFails"/> the writes are buffered and only closing (the flush) fails.
    /// </summary>
    private sealed class FullDiskWriter(int room, bool closeFails = false) : TextWriter
    {
        /// <summary>
        /// What reached the disk before it was full. It stays readable after closing, for comparing
        /// lengths.
        /// </summary>
        public readonly System.Text.StringBuilder Kept = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The other Write overloads of TextWriter end up here, so the space runs out at an exact
        /// character, even inside a line.
        /// </summary>
        public override void Write(char value)
        {
            if (Kept.Length >= room)
                throw new IOException("No space left on device");
            Kept.Append(value);
        }

        protected override void Dispose(bool disposing)
        {
            // Closing flushes what is buffered: on a full disk that fails too.
            if (disposing && (closeFails || Kept.Length >= room))
                throw new IOException("No space left on device");
        }
    }

    /// <summary>A file's buffer: what is written stays in it until a flush puts it on disk.</summary>
    private sealed class BufferedFile : TextWriter
    {
        private readonly System.Text.StringBuilder buffer = new();

        /// <summary>
        /// Grows in Flush and nowhere else, so the test can tell what the recorder has flushed from
        /// what it has merely written.
        /// </summary>
        public string OnDisk { get; private set; } = "";

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => buffer.Append(value);

        public override void Flush()
        {
            OnDisk += buffer.ToString();
            buffer.Clear();
        }
    }

    [Fact]
    public void Recording_PutsEachFrameWithAKeyOrButtonOnDiskAtOnce_PointerMovesWaitInTheBuffer()
    {
        // A script driving the window reads the file for the game's word that a frame has seen its input.
        var file = new BufferedFile();
        using var recorder = new InputRecorder(file);

        // A pointer move alone does not trigger a flush, hence nothing on disk yet.
        recorder.Record(new DeviceSnapshot { RenderSize = Window, MousePosition = new Vector2(100, 100) }, new InputState());
        Assert.Equal("", file.OnDisk);

        // The flush brings the waiting move out as well, ahead of the key. A press known just as a
        // one-frame flag is written as down and up together.
        recorder.Record(new DeviceSnapshot { RenderSize = Window, MousePosition = new Vector2(100, 100), ResetPressed = true }, new InputState());
        Assert.EndsWith("move 100 100\nwait 1\nkey down R\nkey up R\n", file.OnDisk);

        // The click is in the InputState's pointer edges and not in the snapshot, so the recorder
        // has to look at both.
        var click = new InputState();
        click.AddPointerEdge(true, new Vector2(100, 100));
        recorder.Record(new DeviceSnapshot { RenderSize = Window, MousePosition = new Vector2(100, 100) }, click);
        Assert.EndsWith("wait 1\npress\n", file.OnDisk);

        // A frame that does both is flushed for its key, and the pointer move goes out with it.
        recorder.Record(new DeviceSnapshot { RenderSize = Window, MousePosition = new Vector2(200, 100), ThrottleKey = true }, new InputState());
        Assert.EndsWith("wait 1\nkey down W\nmove 200 100\n", file.OnDisk);
    }

    [Theory]
    [InlineData(0)]    // nothing fits, not even the first line
    [InlineData(150)]  // fills a few frames in
    public void RecordingToAFullDisk_StopsWithOneLogLine_AndNeverThrows(int room)
    {
        using var log = new GateRally.Engine.GameLog();
        var writer = new FullDiskWriter(room);
        var recorder = new InputRecorder(writer, "input record r.txt");
        recorder.UseLog(log);
        var input = new InputState();
        // The pointer moves and W changes from frame to frame, so there is always something to
        // write and 150 characters are used up well before frame 40.
        for (var i = 0; i < 40; i++)
        {
            var d = new DeviceSnapshot { RenderSize = Window, MousePosition = new Vector2(10 * i, 5), ThrottleKey = i % 2 == 0 };
            recorder.Record(d, input);
        }

        // Taken before Finish: neither finishing nor disposing may add text after the failure.
        var kept = writer.Kept.Length;
        Assert.False(recorder.Finish(), "the recording is incomplete");
        recorder.Dispose();
        Assert.Equal(kept, writer.Kept.Length);
        // One line in total, although many frames follow the failure.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("input record r.txt: writing failed at frame ", line);
        Assert.EndsWith("recording stopped, the game goes on", line);
        Assert.StartsWith("writing failed at frame ", recorder.Failure);
    }

    /// <summary>
    /// With unlimited room the frame itself is written and the error first appears when Finish
    /// closes the writer. It then shows in the return value and in Failure, which the caller must
    /// check, and not in the log.
    /// </summary>
    [Fact]
    public void RecordingThatFailsOnlyAsItCloses_IsIncomplete_LeavingTheExitToSaySo()
    {
        using var log = new GateRally.Engine.GameLog();
        var recorder = new InputRecorder(new FullDiskWriter(int.MaxValue, closeFails: true), "input record r.txt");
        recorder.UseLog(log);
        recorder.Record(new DeviceSnapshot { RenderSize = Window }, new InputState());

        Assert.False(recorder.Finish());
        recorder.Dispose();
        Assert.Equal("writing failed at frame 1 (No space left on device)", recorder.Failure);
        Assert.Empty(log.Lines); // no "the game goes on" as the game ends
    }

    /// <summary>
    /// The frames cover a plain move, a click within a frame, a press, holding, a release and an
    /// idle end. The window is 1.5 times the layout, so positions are scaled down when recorded and
    /// up again on replay: 300 becomes 200 and then 300.
    /// </summary>
    [Fact]
    public void Recording_ReplaysAsTheSameInput()
    {
        var frames = new List<DeviceSnapshot>();
        static DeviceSnapshot Frame() => new() { RenderSize = new Vector2(1920, 1080) };
        var a = Frame();
        a.MousePosition = new Vector2(300, 150);
        frames.Add(a);
        var b = Frame();
        b.ThrottleKey = true;
        b.MousePosition = new Vector2(300, 150);
        b.MousePressed = b.MouseReleased = true; // a click inside one frame
        b.BackPressed = true;
        frames.Add(b);
        var c = Frame();
        c.ThrottleKey = true;
        c.LeftKey = true;
        c.MousePosition = new Vector2(960, 540);
        c.MouseDown = c.MousePressed = true;
        frames.Add(c);
        // The press flag lasts one frame while the button stays down; without this frame, holding
        // would go untested.
        frames.Add(c with { MousePressed = false });
        var e = Frame();
        // Half a pixel checks that fractions survive: 961.5 / 1.5 = 641.
        e.MousePosition = new Vector2(961.5f, 540);
        e.MouseReleased = true;
        frames.Add(e);
        frames.Add(Frame() with { MousePosition = e.MousePosition });

        var text = new StringWriter();
        // One mapper serves the whole recording and a fresh one the replay, so both start from the
        // same state and build it up over the same frames.
        var mapper = new InputMapper();
        var seen = new List<(float Throttle, float Steer, bool Back, bool Down, PointerEdge[] Edges)>();
        using (var recorder = new InputRecorder(text))
        {
            foreach (var f in frames)
            {
                var input = new InputState();
                mapper.Apply(f, input);
                recorder.Record(f, input);
                seen.Add((input.Throttle, input.Steer, input.BackPressed, input.PointerDown, input.PointerEdges.ToArray()));
            }
        }

        // The text is read after the recorder is disposed, since closing adds the final wait.
        var player = new ScriptPlayer(InputScript.Parse(text.ToString()));
        var replayMapper = new InputMapper();
        for (var i = 0; i < frames.Count; i++)
        {
            var input = new InputState();
            replayMapper.Apply(player.Next(new Vector2(1920, 1080)), input);
            var got = (input.Throttle, input.Steer, input.BackPressed, input.PointerDown, input.PointerEdges.ToArray());
            Assert.True(seen[i].Throttle == got.Throttle && seen[i].Steer == got.Steer && seen[i].Back == got.BackPressed && seen[i].Down == got.PointerDown,
                $"frame {i}: recorded {seen[i]}, replayed {got}\n{text}");
            // Edges are compared on their own because tuples compare arrays by reference, while
            // Assert.Equal goes through their elements.
            Assert.Equal(seen[i].Edges, got.Item5);
        }

        Assert.True(player.Finished, "the closing wait makes the replay as long as the session");
    }
}
