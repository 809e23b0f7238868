using GateRally.Engine;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// A main menu whose preparation reports half its work and then waits for the test, so a loading bar can be
/// seen part-way. Only meaningful with background loads.
/// </summary>
public sealed class HeldMenuRecipe : SceneRecipe, IDisposable
{
    private readonly ManualResetEventSlim release = new();
    private readonly ManualResetEventSlim halfway = new();
    private readonly ManualResetEventSlim prepared = new();

    public bool Built { get; private set; }

    public override object? Prepare(GameRuntime runtime, Action<float> reportProgress)
    {
        reportProgress(0.5f);
        halfway.Set();
        release.Wait(TimeSpan.FromSeconds(30));
        reportProgress(1f);
        prepared.Set();
        return null;
    }

    public override void Build(Scene scene, object? prepared)
    {
        Built = true;
        scene.CreateObject("Menu");
    }

    /// <summary>Blocks until the preparation has reported half its work (a worker thread runs it).</summary>
    public bool WaitHalfway() => halfway.Wait(TimeSpan.FromSeconds(30));

    public void Release() => release.Set();

    /// <summary>Blocks until the preparation, once released, has done all its work; the worker returns just after.</summary>
    public bool WaitPrepared() => prepared.Wait(TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        release.Set();
        release.Dispose();
        halfway.Dispose();
        prepared.Dispose();
    }
}
