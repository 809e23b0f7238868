using GateRally.Engine.Audio;
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Hosting;

/// <summary>
/// The one host: starts the log, the progress store, the platform services and the runtime with every
/// subsystem's part (input, sound queue, platform, pointer, physics, store), and runs the
/// frame (clock, devices, input sources, widget input, the runtime's frame, sound, drawing). A window, a
/// sound and a clock part plug in; each has a null version, so headless is this host with null parts.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool ownsFolder;
    private readonly List<IInputSource> inputSources = new();
    private readonly bool compactAfterLoads;
    private bool disposed;

    public GameHost(SceneList scenes, HostOptions options, IWindowPart? window = null, ISoundPart? sound = null, IClockPart? clock = null)
    {
        // A temporary folder is the host's own, deleted with it, whether or not anything was written there.
        ownsFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "gate-rally-test-" + Guid.NewGuid().ToString("N"));
        Window = window ?? new NullWindow();
        Sound = sound ?? new NullSound();
        Clock = clock ?? new ManualClock();
        Log = new GameLog { Echo = options.LogEcho };
        if (options.LogFileName is { } logFile)
            Log.AttachFile(Path.Combine(DataFolder, logFile));
        Store = options.MemoryStore ? PreferenceStore.InMemory(Log) : PreferenceStore.Open(DataFolder, Log);
        Platform = new PlatformServices(Log, options.Seed);
        options.ConfigurePlatform?.Invoke(Platform);
        // The most read first: an accessor scans the parts in this order.
        RuntimePart[] parts = [new InputState(), new AudioMixer(), Platform, new PointerEvents(), new PhysicsPart(), Store];
        Runtime = new GameRuntime(scenes, Store, Log, parts) { LoadMode = options.LoadMode, DataFolder = DataFolder };
        compactAfterLoads = options.CompactAfterLoads;
        guest = GuestGame.Of(Runtime);
    }

    private readonly GuestGame guest;

    /// <summary>Collects everything the last scene and the build left, compacting, and returns the free room to the system.</summary>
    public static void CompactMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    public string DataFolder { get; }
    public GameLog Log { get; }
    public PreferenceStore Store { get; }
    public PlatformServices Platform { get; }
    public GameRuntime Runtime { get; }
    public InputState Input => Runtime.Input;
    public Scene Scene => Runtime.Scene;

    public IWindowPart Window { get; }
    public ISoundPart Sound { get; }
    public IClockPart Clock { get; }

    /// <summary>Scripted input and recorders, applied each frame in this order after the devices.</summary>
    public IList<IInputSource> InputSources => inputSources;

    /// <summary>Frames run so far (the frame being run has this index).</summary>
    public int FrameIndex { get; private set; }

    /// <summary>Seconds the last frame stood for.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>The window is closed or the game asked to quit.</summary>
    public bool StopRequested => Window.CloseRequested || Platform.QuitRequested;

    /// <summary>Opens the window, then the sound; null when both are ready, else why the window is not.</summary>
    public string? Open()
    {
        if (Window.Open(this) is { } failure)
            return failure;
        Sound.Open(this);
        return null;
    }

    /// <summary>Builds the first scene at once; the clock runs from here (the build is not a frame's time).</summary>
    public GameHost Start(int sceneIndex)
    {
        Runtime.StartScene(sceneIndex);
        Clock.Begin();
        return this;
    }

    /// <summary>
    /// One frame, the only place one is put together. <paramref name="lastFrame"/> tells the window it is the
    /// last of a frame limit. Devices, scripted input and widget clicks act on this host's runtime alone: every
    /// handler they call reaches its game through its own scene object, so a second host is never touched.
    /// </summary>
    public void Frame(bool lastFrame = false)
    {
        var dt = Clock.NextFrameSeconds();
        if (guest.Host is { } other)
        {
            // This game stands still, untouched, while the guest takes its window, devices and sound.
            other.FrameThrough(this, dt, lastFrame);
            other.FrameIndex++;
            guest.EndIfOver();
        }
        else
        {
            FrameThrough(this, dt, lastFrame);
            // After the frame is shown, once the old scene (or demo level) is gone: see HostOptions.CompactAfterLoads.
            if (Runtime.TakeCompactionRequest() && compactAfterLoads)
                CompactMemory();
        }

        FrameIndex++;
    }

    /// <summary>
    /// One frame of this game through the window, input sources and sound of <paramref name="parts"/>: its own,
    /// or its owner's while it runs as a guest.
    /// </summary>
    private void FrameThrough(GameHost parts, float dt, bool lastFrame)
    {
        LastFrameSeconds = dt;
        parts.Window.ReadInput(this);
        for (var i = 0; i < parts.inputSources.Count; i++)
            parts.inputSources[i].Apply(this);
        WidgetInput.Process(Runtime);
        Runtime.RunFrame(dt);
        parts.Sound.Play(Runtime);
        parts.Window.Present(this, lastFrame);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (null: no limit) or a stop is asked for.</summary>
    public void Run(int? frames)
    {
        while (true)
        {
            if (StopRequested)
            {
                Window.Finish(this, stoppedEarly: true);
                return;
            }

            var last = frames is int limit && FrameIndex + 1 >= limit;
            Frame(last);
            if (last)
            {
                Window.Finish(this, stoppedEarly: false);
                return;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        guest.End();
        // Sound before the window (its device outlives no window), then the game, then what it wrote to.
        Sound.Dispose();
        Window.Dispose();
        Runtime.Dispose();
        Store.Dispose();
        Log.Dispose();
        if (!ownsFolder || !Directory.Exists(DataFolder))
            return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
