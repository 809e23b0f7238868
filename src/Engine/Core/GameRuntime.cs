using System.Diagnostics;
using GateRally.Engine.Audio;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;

namespace GateRally.Engine;

/// <summary>How asynchronous scene loads prepare their scene.</summary>
public enum LoadMode
{
    /// <summary>On a worker thread (the desktop game).</summary>
    Background,

    /// <summary>On the main thread in the frame after the load starts, so tests step it deterministically.</summary>
    Stepped,
}

/// <summary>
/// The runtime: clock, scheduler, scene list and the loaded scene, and the platform services. The host
/// (<see cref="Hosting.GameHost"/>, with a window or with null parts) feeds input and frame time and calls
/// <see cref="RunFrame"/>.
/// Nothing finds a runtime by itself: a component reaches its own through its scene object, and a service or
/// recipe is handed the runtime it works for, so two games in one process (the played one and a hidden ghost)
/// never touch each other's state, on one thread or two.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private readonly SceneList sceneList;
    private int? pendingPlainLoad;
    private SceneLoad? pendingAsync;
    private float fixedAccumulator;
    // The file-backed store commits, once per frame, changes another program's lock held back.
    private readonly PreferenceStore? fileStore;

    public GameRuntime(SceneList scenes, IPreferenceStore prefs, GameLog log, PlatformServices? platform = null)
    {
        sceneList = scenes;
        Prefs = prefs;
        fileStore = prefs as PreferenceStore;
        Log = log;
        Platform = platform ?? new PlatformServices(log);
        Scheduler = new Scheduler(this);
        Scene = new Scene(this, "", -1);
    }

    public GameClock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public IPreferenceStore Prefs { get; }
    public GameLog Log { get; }
    public PlatformServices Platform { get; }
    public InputState Input { get; } = new();
    public AudioMixer Audio { get; } = new();
    public PointerEvents Pointer { get; } = new();

    /// <summary>State owned by this runtime alone, made on first use (see <see cref="RuntimeServices"/>).</summary>
    public RuntimeServices Services { get; } = new();
    public SceneList SceneList => sceneList;
    public Scene Scene { get; private set; }
    public LoadMode LoadMode { get; set; } = LoadMode.Background;

    /// <summary>The folder this game keeps its progress, log and the player's own files in (its host's); null when none was given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Most fixed steps one frame may run; the rest of a slow frame's time is dropped, not owed.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>How far this frame is between the last fixed step and the next, 0..1: drawing blends a moving
    /// body's last two step poses by it, so motion is smooth whatever the display's refresh rate.</summary>
    public float FixedStepFraction => Math.Clamp(fixedAccumulator / GameClock.FixedDelta, 0f, 1f);

    /// <summary>Called after a new scene is built and created, before its first frame (the host wires its view).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Set by a scene load, or by the game after it built or tore down a large part of a scene in place (a demo
    /// drive's level): a moment where a hitch is expected, so the host may compact the memory after the frame.
    /// </summary>
    public bool CompactionRequested { get; private set; }

    public void RequestCompaction() => CompactionRequested = true;

    /// <summary>The host's side: true once per request.</summary>
    public bool TakeCompactionRequest()
    {
        var asked = CompactionRequested;
        CompactionRequested = false;
        return asked;
    }

    // ---- counters for the debug overlay and benchmarks ----
    public double LastPhysicsMilliseconds { get; private set; }

    /// <summary>The share of <see cref="LastPhysicsMilliseconds"/> spent in Jitter's own step.</summary>
    public double LastSolverMilliseconds { get; private set; }
    public int LastFixedSteps { get; private set; }

    // ---- scene changes ----

    /// <summary>Replaces the scene at the start of the next frame. An unknown index is logged; the scene stays.</summary>
    public void LoadScene(int index)
    {
        if (!sceneList.TryGet(index, out _, out _))
        {
            Log.Write($"scene {index} is not in the scene list; staying in '{Scene.Name}'");
            return;
        }

        pendingPlainLoad = index;
    }

    public void LoadScene(string name)
    {
        if (!sceneList.TryFind(name, out var index))
        {
            Log.Write($"scene '{name}' is not in the scene list; staying in '{Scene.Name}'");
            return;
        }

        pendingPlainLoad = index;
    }

    public SceneLoad LoadSceneAsync(int index)
    {
        if (!sceneList.TryGet(index, out var name, out var recipe))
        {
            Log.Write($"scene {index} is not in the scene list; staying in '{Scene.Name}'");
            return FailedLoad(index, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return StartAsync(index, name, recipe);
    }

    public SceneLoad LoadSceneAsync(string name)
    {
        if (!sceneList.TryFind(name, out var index) || !sceneList.TryGet(index, out _, out var recipe))
        {
            Log.Write($"scene '{name}' is not in the scene list; staying in '{Scene.Name}'");
            return FailedLoad(-1, name);
        }

        return StartAsync(index, name, recipe);
    }

    private SceneLoad FailedLoad(int index, string name) =>
        new(this, index, name, new DelegateRecipe(_ => { })) { Failed = true, IsDone = true };

    private SceneLoad StartAsync(int index, string name, SceneRecipe recipe)
    {
        var load = new SceneLoad(this, index, name, recipe);
        if (LoadMode == LoadMode.Background)
            load.BeginBackground();
        pendingAsync = load;
        return load;
    }

    /// <summary>Builds a scene at once, outside the frame loop: the host's first scene, and tests.</summary>
    public void StartScene(int index)
    {
        if (!sceneList.TryGet(index, out var name, out var recipe))
            throw new ArgumentException($"scene {index} is not in the scene list");
        SwapTo(index, name, recipe, recipe.Prepare(this, static _ => { }));
    }

    private void SwapTo(int index, string name, SceneRecipe recipe, object? prepared)
    {
        var old = Scene;
        Scheduler.ForgetScene(old);
        old.Unload();
        fixedAccumulator = 0f;
        Pointer.Selected = null;

        var scene = new Scene(this, name, index);
        Scene = scene;
        scene.IsBuilding = true;
        try
        {
            recipe.Build(scene, prepared);
        }
        finally
        {
            scene.IsBuilding = false;
        }

        scene.RunCreationPassAll();
        scene.RunPendingStarts();
        // The first scene replaces the empty one the runtime starts with: nothing old to give back then.
        if (old.BuildIndex >= 0)
            RequestCompaction();
        SceneLoaded?.Invoke(scene);
    }

    private void ApplyPendingSceneChange()
    {
        if (pendingPlainLoad is int plain)
        {
            pendingPlainLoad = null;
            if (pendingAsync is { } dropped)
            {
                // A plain load wins; the superseded load ends so routines waiting on it finish.
                dropped.Failed = true;
                dropped.IsDone = true;
                pendingAsync = null;
            }

            sceneList.TryGet(plain, out var name, out var recipe);
            SwapTo(plain, name, recipe, recipe.Prepare(this, static _ => { }));
            return;
        }

        var load = pendingAsync;
        if (load is null)
            return;
        if (LoadMode == LoadMode.Stepped && !load.IsPrepared)
            load.PrepareNow();
        else
            load.Poll();
        if (!load.IsPrepared || !load.AllowActivation)
            return;
        pendingAsync = null;
        if (load.Error is not null)
        {
            Log.Write($"scene '{load.SceneName}' could not be prepared: {load.Error.Message}; staying in '{Scene.Name}'");
            load.Failed = true;
            load.IsDone = true;
            return;
        }

        SwapTo(load.Index, load.SceneName, load.Recipe, load.Prepared);
        load.IsDone = true;
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: pending scene change, fixed steps (physics and contact events), per-frame steps, due routines
    /// and delayed calls, late steps (cameras), end-of-frame destruction, held store writes. The host has fed input before.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        Clock.Advance(unscaledDelta);
        ApplyPendingSceneChange();
        var scene = Scene;

        fixedAccumulator += Clock.Delta;
        var steps = 0;
        var physicsTicks = 0L;
        var solverTicks = 0L;
        while (fixedAccumulator >= GameClock.FixedDelta - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= GameClock.FixedDelta;
            steps++;
            scene.RunPendingStarts();
            scene.RunFixedTicks();
            var t0 = Stopwatch.GetTimestamp();
            scene.Physics.Step(GameClock.FixedDelta);
            physicsTicks += Stopwatch.GetTimestamp() - t0;
            solverTicks += scene.Physics.LastSolverTicks;
            scene.Physics.DispatchEvents();
        }

        if (steps == MaxFixedStepsPerFrame)
            fixedAccumulator = MathF.Min(fixedAccumulator, GameClock.FixedDelta);
        LastFixedSteps = steps;
        LastPhysicsMilliseconds = physicsTicks * 1000.0 / Stopwatch.Frequency;
        LastSolverMilliseconds = solverTicks * 1000.0 / Stopwatch.Frequency;

        scene.RunPendingStarts();
        scene.RunTicks();
        Scheduler.RunDue(Clock.Delta);
        scene.RunLateTicks();
        scene.FlushDestroyed();
        fileStore?.RetryPendingWrites();
        Input.EndFrame();
    }

    public void Dispose()
    {
        Scene.Unload();
    }
}
