using GateRally.Engine;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// A scene whose preparation (on the load's worker thread) reports exactly the progress the test hands it, one
/// value at a time, and finishes only when told: a loading bar can be checked at chosen points.
/// Only meaningful with background loads.
/// </summary>
public sealed class ReportingRecipe : SceneRecipe, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim next = new(0);
    private readonly SemaphoreSlim reported = new(0);
    private volatile bool finish;
    private float value;

    public override object? Prepare(GameRuntime runtime, Action<float> reportProgress)
    {
        while (next.Wait(Patience) && !finish)
        {
            reportProgress(Volatile.Read(ref value));
            reported.Release();
        }

        return null;
    }

    public override void Build(Scene scene, object? prepared) => scene.CreateObject("Loaded");

    /// <summary>
    /// Makes the load report <paramref name="progress"/> as the runtime shows it (0..0.9, the preparation's
    /// share times 0.9) and returns once the worker has reported it.
    /// </summary>
    public void Report(float progress)
    {
        Volatile.Write(ref value, progress / 0.9f);
        next.Release();
        if (!reported.Wait(Patience))
            throw new TimeoutException("the load's preparation did not report");
    }

    /// <summary>Lets the preparation end; the runtime sees it done at a later poll.</summary>
    public void Finish()
    {
        finish = true;
        next.Release();
    }

    public void Dispose()
    {
        Finish();
        next.Dispose();
        reported.Dispose();
    }
}
