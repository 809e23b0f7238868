/*
 * Checks GameHost by giving it window and sound parts that append a word to one shared list, so
 * the order of the host's calls can be compared as text. The Host helper builds a one-scene host
 * around those parts; a test then starts scene 0, adds input sources if it needs them, and drives
 * Frame or Run. The later tests build GameHost without parts, or use HeadlessHost, to check the
 * sound queue, the data folder, the store and who may press a button.
 */
using System.Numerics;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Tests.Core;

/// <summary>The one host: its frame order, its parts, and the stops of a run.</summary>
public sealed class GameHostTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this starts empty; the fakes hold
    /// the same reference, which puts their entries in one sequence.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>A window part that writes one pointer position and records what the host asks of it.</summary>
    private sealed class FakeWindow(List<string> calls) : IWindowPart
    {
        /// <summary>
        /// A test sets this in the middle of a frame, from an input source, and the host learns of
        /// it through CloseRequested.
        /// </summary>
        public bool Closing;

        public bool CloseRequested => Closing;

        public string? Open(GameHost host)
        {
            calls.Add("window open");
            return null;
        }

        public void ReadInput(GameHost host)
        {
            calls.Add("devices");
            // The source prints this value, so seeing 0.25 there proves the devices were read
            // before the sources ran.
            host.Input.Throttle = 0.25f;
        }

        public void Present(GameHost host, bool lastFrame) => calls.Add(lastFrame ? "present last" : "present");

        public void Finish(GameHost host, bool stoppedEarly) => calls.Add(stoppedEarly ? "finish early" : "finish at limit");

        public void Dispose() => calls.Add("window closed");
    }

    private sealed class FakeSound(List<string> calls) : ISoundPart
    {
        public readonly List<string> Heard = new();

        public void Open(GameHost host) => calls.Add("sound open");

        public void Play(GameRuntime runtime)
        {
            calls.Add("sound");
            // Names are copied out before Clear empties the queue; without the Clear, a request
            // would be heard again on the next frame.
            foreach (var r in runtime.Audio.Requests)
                Heard.Add(r.Clip);
            runtime.Audio.Clear();
        }

        public void Dispose() => calls.Add("sound closed");
    }

    private sealed class Source(List<string> calls, Action<GameHost>? act = null) : IInputSource
    {
        public void Apply(GameHost host)
        {
            calls.Add($"source saw throttle {host.Input.Throttle}");
            // Runs after the entry is logged, so a test can still change the input, the window or
            // the platform for the rest of the frame.
            act?.Invoke(host);
        }
    }

    private sealed class FrameSpy(List<string> calls) : Component
    {
        protected internal override void Tick() => calls.Add("update");
    }

    /// <summary>
    /// Without a build callback the scene gets a FrameSpy, which adds "update" on each tick; tests
    /// that pass an empty callback keep that entry out of the list.
    /// </summary>
    private GameHost Host(Action<Scene>? build = null, FakeWindow? window = null, FakeSound? sound = null) =>
        new GameHost(new SceneList().Add(0, "A", build ?? (s => s.CreateObject("spy").AddComponent(new FrameSpy(calls)))),
            new HostOptions(), window ?? new FakeWindow(calls), sound ?? new FakeSound(calls));

    [Fact]
    public void Frame_RunsDevicesThenSourcesThenTheGameThenSoundThenDrawing()
    {
        using var host = Host();
        host.InputSources.Add(new Source(calls));
        Assert.Null(host.Open());
        host.Start(0);
        // Drops what opening and starting logged, so the comparison covers exactly one frame.
        calls.Clear();

        host.Frame();

        Assert.Equal(["devices", "source saw throttle 0.25", "update", "sound", "present"], calls);
        // The index counts finished frames: it reads 0 during the first frame and 1 after it.
        Assert.Equal(1, host.FrameIndex);
    }

    [Fact]
    public void Open_OpensTheWindowBeforeTheSound_AndDisposeClosesTheSoundFirst()
    {
        // Not a using declaration, because the list is read after Dispose, which is itself under
        // test.
        var host = Host();
        host.Open();
        host.Dispose();

        Assert.Equal(["window open", "sound open", "sound closed", "window closed"], calls);
    }

    [Fact]
    public void Run_ToAFrameLimit_MarksTheLastFrameAndFinishesAtTheLimit()
    {
        using var host = Host(_ => { });
        host.Start(0);

        host.Run(3);

        Assert.Equal(3, host.FrameIndex);
        // The filter leaves out device and sound entries. Of three frames, just the third is
        // presented with lastFrame set, and Finish gets stoppedEarly as false because the limit
        // was reached.
        Assert.Equal(["present", "present", "present last", "finish at limit"], calls.Where(c => c.StartsWith("present") || c.StartsWith("finish")));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Run_StopsBeforeTheNextFrame_WhenTheWindowClosesOrTheGameQuits(bool closeWindow, bool quit)
    {
        var window = new FakeWindow(calls);
        using var host = Host(_ => { }, window);
        host.Start(0);
        // Does nothing in frame 0 and raises the stop in frame 1. That frame still runs to its
        // end, so FrameIndex finishes at 2.
        host.InputSources.Add(new Source(calls, h =>
        {
            if (h.FrameIndex < 1)
                return;
            window.Closing = closeWindow;
            if (quit)
                h.Platform.Quit();
        }));

        // Null sets no frame limit, so the close request or the quit has to end the run; if both
        // were ignored, this call would not return.
        host.Run(frames: null);

        Assert.Equal(2, host.FrameIndex);
        Assert.Equal("finish early", calls[^1]);
    }

    [Fact]
    public void NullParts_DrainTheSoundQueueEveryFrame()
    {
        // No window or sound part is passed, so the host's own defaults must empty the queue,
        // which gets the scene's play-on-start horn and the beep added below.
        using var host = new GameHost(new SceneList().Add(0, "A", s => s.CreateObject("horn").AddComponent(new AudioSource { Clip = "horn", PlayOnStart = true })),
            new HostOptions());
        host.Start(0);
        host.Runtime.Audio.PlayOneShot("beep");

        host.Frame();

        Assert.Empty(host.Runtime.Audio.Requests);
    }

    [Fact]
    public void AScriptedPointer_PressesAButton_AndTellsTheGameItWasAClick()
    {
        // Assigned inside the build callback, so it can be used only once the scene has been
        // built; the listener is therefore added after Start.
        Button button = null!;
        var sound = new FakeSound(calls);
        using var host = Host(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = canvas.CreateChild("b");
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            button = b.AddComponent<Button>();
        }, sound: sound);
        var pressed = 0;
        var clicked = new List<Button>();
        host.Start(0);
        button.AddListener(() => pressed++);
        host.Runtime.Pointer.Clicked += b =>
        {
            clicked.Add(b);
            host.Runtime.Audio.PlayOneShot("click");
        };
        // Down on one frame, up on the next, at the middle of the 1280x720 window.
        host.InputSources.Add(new Source(calls, h =>
        {
            // The source rewrites each field on both frames, so nothing carries over: frame 0 has
            // down and pressed set, frame 1 has only released set.
            h.Input.WindowSize = new Vector2(1280, 720);
            h.Input.PointerPosition = new Vector2(640, 360);
            h.Input.PointerDown = h.FrameIndex == 0;
            h.Input.PointerPressed = h.FrameIndex == 0;
            h.Input.PointerReleased = h.FrameIndex == 1;
        }));

        host.Frame();
        host.Frame();
        // A direct Press calls the listener but does not raise Clicked. That gives two presses,
        // one by pointer and one by code, against one click and one "click" sound.
        button.Press();

        Assert.Equal(2, pressed);
        Assert.Equal([button], clicked);
        Assert.Equal(["click"], sound.Heard);
    }

    [Fact]
    public void APlatformWiring_RunsBeforeTheRuntimeExists_AndAnOwnedFolderIsDeleted()
    {
        string folder;
        var wired = 0;
        using (var host = new GameHost(new SceneList().Add(0, "A", _ => { }), new HostOptions { ConfigurePlatform = p => wired++, Seed = 7 }))
        {
            // Kept outside the using block, because the path is checked again once the host has
            // been disposed.
            folder = host.DataFolder;
            Assert.True(Directory.Exists(folder));
            Assert.Same(host.Platform, host.Runtime.Platform);
        }

        Assert.Equal(1, wired);
        Assert.False(Directory.Exists(folder), "a temporary data folder is removed with its host");
    }

    [Fact]
    public void MemoryStore_KeepsProgressInMemory_AndMakesNoFolder()
    {
        string folder;
        using (var host = new GameHost(new SceneList().Add(0, "A", _ => { }), new HostOptions { MemoryStore = true }))
        {
            folder = host.DataFolder;
            // The store still answers reads and writes within the run, while IsPersistent tells
            // callers that the values will not outlive it.
            host.Store.SetInt("coins", 5);
            Assert.Equal(5, host.Store.GetInt("coins"));
            Assert.False(host.Store.IsPersistent);
        }

        Assert.False(Directory.Exists(folder), "a hidden game writes nothing to disk");
    }

    [Fact]
    public void Press_OfAnotherGamesButton_IsRefused_AndTouchesNeitherGame()
    {
        var pressed = 0;
        // Called once per host, so each game builds its own objects. The two scenes have the same
        // names and share one counter, so the refusal must depend on which game owns the button,
        // and a press in either game would show.
        SceneList Scenes() => new SceneList().Add(0, "A", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.CreateChild("Go").AddComponent<Button>().AddListener(() => pressed++);
        });
        using var a = new HeadlessHost(Scenes()).Start(0);
        using var b = new HeadlessHost(Scenes()).Start(0);
        var inB = b.Scene.Find("Canvas")!.FindChild("Go")!;

        Assert.Throws<InvalidOperationException>(() => a.Press(inB));
        Assert.Equal(0, pressed);
        // The same button is accepted by its own host, which shows the refusal above was about
        // ownership and not about the button's state.
        Assert.True(b.Press(inB));
        Assert.Equal(1, pressed);
    }
}
