using System.Runtime.CompilerServices;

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
/// The runtime: clock, scheduler, scene list, the loaded scene, the store and the log, and the subsystems' parts
/// (<see cref="RuntimePart"/>: input, pointer, sound, platform, physics), which the host that builds it hands in.
/// The host (<see cref="Hosting.GameHost"/>, with a window or with null parts) feeds input and frame time and
/// calls <see cref="RunFrame"/>.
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
    private readonly RuntimePart[] parts;

    /// <param name="parts">The subsystems' parts, called in this order at each point of the frame; at most one of a type.</param>
    public GameRuntime(SceneList scenes, IPreferenceStore prefs, GameLog log, IEnumerable<RuntimePart> parts)
    {
        sceneList = scenes;
        Prefs = prefs;
        Log = log;
        this.parts = parts.ToArray();
        var twice = this.parts.GroupBy(p => p.GetType()).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
            throw new ArgumentException($"two parts of type {twice.Key.Name}: an accessor would find only the first", nameof(parts));
        Scheduler = new Scheduler(this);
        Scene = MakeScene("", -1);
    }

    public GameClock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public IPreferenceStore Prefs { get; }
    public GameLog Log { get; }

    /// <summary>The subsystems' parts, in the order the host gave them.</summary>
    public IReadOnlyList<RuntimePart> Parts => parts;

    /// <summary>This runtime's part of type <typeparamref name="T"/>; a subsystem's accessor reads it (<c>runtime.Input</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Part<T>() where T : RuntimePart => PartScan.Find<T>(parts) ?? throw PartScan.Missing(typeof(T), "this runtime");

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

    /// <summary>Fixed steps the last frame ran, for the debug overlay and benchmarks.</summary>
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
        Unload(old);
        fixedAccumulator = 0f;

        var scene = MakeScene(name, index);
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

    private Scene MakeScene(string name, int index)
    {
        var scene = new Scene(this, name, index);
        for (var i = 0; i < parts.Length; i++)
            parts[i].SceneMade(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        scene.Unload();
        for (var i = 0; i < parts.Length; i++)
            parts[i].SceneUnloaded(scene);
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
    /// One frame: pending scene change, fixed steps (components' fixed ticks, then the parts': physics and contact
    /// events), per-frame steps, due routines and delayed calls, late steps (cameras), end-of-frame destruction,
    /// the parts' frame end (held store writes, this frame's input edges cleared). The host has fed input before.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        Clock.Advance(unscaledDelta);
        ApplyPendingSceneChange();
        var scene = Scene;

        fixedAccumulator += Clock.Delta;
        var steps = 0;
        while (fixedAccumulator >= GameClock.FixedDelta - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= GameClock.FixedDelta;
            steps++;
            scene.RunPendingStarts();
            scene.RunFixedTicks();
            for (var i = 0; i < parts.Length; i++)
                parts[i].FixedStepped(scene, GameClock.FixedDelta);
        }

        if (steps == MaxFixedStepsPerFrame)
            fixedAccumulator = MathF.Min(fixedAccumulator, GameClock.FixedDelta);
        LastFixedSteps = steps;

        scene.RunPendingStarts();
        scene.RunTicks();
        Scheduler.RunDue(Clock.Delta);
        scene.RunLateTicks();
        scene.FlushDestroyed();
        for (var i = 0; i < parts.Length; i++)
            parts[i].FrameEnded();
    }

    public void Dispose()
    {
        Unload(Scene);
    }
}
