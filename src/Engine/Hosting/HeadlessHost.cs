using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Hosting;

/// <summary>
/// The <see cref="GameHost"/> with null parts, seen as tests and the level check use it: a manual clock that
/// advances 1/60 s per frame, loads prepared on the main thread, and progress in a temporary folder that is
/// deleted on dispose (unless a folder is given).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClock clock = new();

    /// <param name="compactAfterLoads">As the program runs (<see cref="HostOptions.CompactAfterLoads"/>); off for tests.</param>
    /// <param name="memoryStore">Progress in memory only, no file (<see cref="HostOptions.MemoryStore"/>).</param>
    public HeadlessHost(SceneList scenes, string? dataFolder = null, int seed = 12345, bool compactAfterLoads = false, bool memoryStore = false) =>
        Host = new GameHost(scenes, new HostOptions
        {
            DataFolder = dataFolder, Seed = seed, LoadMode = LoadMode.Stepped, CompactAfterLoads = compactAfterLoads, MemoryStore = memoryStore,
        }, clock: clock);

    /// <summary>The host itself, for what the test face does not show (input sources, platform).</summary>
    public GameHost Host { get; }

    public string DataFolder => Host.DataFolder;
    public GameLog Log => Host.Log;
    public PreferenceStore Store => Host.Store;
    public GameRuntime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public InputState Input => Host.Input;

    /// <summary>Seconds of real time one frame stands for.</summary>
    public float FrameTime
    {
        get => clock.FrameSeconds;
        set => clock.FrameSeconds = value;
    }

    public HeadlessHost Start(int sceneIndex)
    {
        Host.Start(sceneIndex);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Frame();
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>A click at a point of the 1280x720 layout: pointer down one frame, up the next.</summary>
    public void ClickAt(Vector2 reference)
    {
        Input.WindowSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        Input.PointerPosition = reference;
        Input.PointerDown = true;
        Input.PointerPressed = true;
        Step();
        Input.PointerDown = false;
        Input.PointerReleased = true;
        Step();
    }

    /// <summary>Presses a button by its object, as a click on it would; the button must be of this host's game.</summary>
    public bool Press(SceneObject buttonObject)
    {
        if (buttonObject.Scene.Runtime != Runtime)
            throw new InvalidOperationException($"'{buttonObject.Name}' belongs to another game than this host's");
        return buttonObject.GetComponent<Button>()?.Press() ?? throw new InvalidOperationException($"'{buttonObject.Name}' has no button");
    }

    public void Dispose() => Host.Dispose();
}
