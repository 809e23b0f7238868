using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Hosting;

/// <summary>
/// The runtime with null parts: no window, no sound, a manual clock that advances 1/60 s per frame, loads
/// prepared on the main thread, and progress in a temporary folder that is deleted on dispose (unless a
/// folder is given). Tests and the level check drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsFolder;

    public HeadlessHost(SceneList scenes, string? dataFolder = null, int seed = 12345)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "gate-rally-test-" + Guid.NewGuid().ToString("N"));
        Log = new GameLog();
        Store = PreferenceStore.Open(DataFolder, Log);
        Runtime = new GameRuntime(scenes, Store, Log, new PlatformServices(Log, seed)) { LoadMode = LoadMode.Stepped };
    }

    public string DataFolder { get; }
    public GameLog Log { get; }
    public PreferenceStore Store { get; }
    public GameRuntime Runtime { get; }
    public Scene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;

    /// <summary>Seconds of real time one frame stands for.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost Start(int sceneIndex)
    {
        Runtime.StartScene(sceneIndex);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            WidgetInput.Process(Runtime);
            Runtime.RunFrame(FrameTime);
        }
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

    /// <summary>Presses a button by its object, as a click on it would.</summary>
    public bool Press(SceneObject buttonObject) =>
        buttonObject.GetComponent<Button>()?.Press() ?? throw new InvalidOperationException($"'{buttonObject.Name}' has no button");

    public void Dispose()
    {
        Runtime.Dispose();
        Store.Dispose();
        Log.Dispose();
        if (ownsFolder)
        {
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
}
