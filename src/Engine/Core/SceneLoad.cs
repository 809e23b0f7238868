namespace GateRally.Engine;

/// <summary>
/// An asynchronous scene load. Progress runs 0..0.9 while the scene is prepared; with activation held it
/// stays at 0.9; once allowed, the next frame builds the scene, swaps it in and reports done (progress 1).
/// </summary>
public sealed class SceneLoad
{
    private volatile float prepareProgress;
    private Task<object?>? task;

    // The runtime the scene is for: its recipe reads that runtime's content and settings, from whichever thread.
    private readonly GameRuntime runtime;

    internal SceneLoad(GameRuntime runtime, int index, string name, SceneRecipe recipe)
    {
        this.runtime = runtime;
        Index = index;
        SceneName = name;
        Recipe = recipe;
    }

    public int Index { get; }
    public string SceneName { get; }
    internal SceneRecipe Recipe { get; }

    /// <summary>While false the load holds at 0.9 once prepared.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>The requested scene is not in the scene list; the load never replaces anything.</summary>
    public bool Failed { get; internal set; }

    public float Progress => IsDone ? 1f : MathF.Min(0.9f, prepareProgress * 0.9f);

    internal bool IsPrepared { get; private set; }
    internal object? Prepared { get; private set; }
    internal Exception? Error { get; private set; }

    /// <summary>Prepares on a worker thread; the recipe is handed the runtime it prepares for (content folder, settings).</summary>
    internal void BeginBackground()
    {
        task = Task.Run(() => Recipe.Prepare(runtime, p => prepareProgress = Math.Clamp(p, 0f, 1f)));
    }

    /// <summary>Runs the preparation on the calling thread (deterministic loads for tests).</summary>
    internal void PrepareNow()
    {
        try
        {
            Prepared = Recipe.Prepare(runtime, p => prepareProgress = Math.Clamp(p, 0f, 1f));
        }
        catch (Exception e)
        {
            Error = e;
        }

        prepareProgress = 1f;
        IsPrepared = true;
    }

    /// <summary>Polled once per frame on the main thread.</summary>
    internal void Poll()
    {
        if (IsPrepared || task is null || !task.IsCompleted)
            return;
        if (task.IsFaulted)
            Error = task.Exception?.InnerException ?? task.Exception;
        else
            Prepared = task.Result;
        prepareProgress = 1f;
        IsPrepared = true;
    }

    /// <summary>Blocks until a background preparation is finished (used when quitting or in a plain load).</summary>
    internal void WaitPrepared()
    {
        task?.Wait();
        Poll();
    }
}
