namespace GateRally.Engine;

/// <summary>
/// How one scene of the scene list is made. <see cref="Prepare"/> does the heavy, scene-independent work
/// (reading data, generating level layouts) and may run off the main thread; <see cref="Build"/> creates the
/// object graph on the main thread from what was prepared.
/// </summary>
public abstract class SceneRecipe
{
    /// <summary>
    /// Runs before <see cref="Build"/>, possibly on a worker thread, for <paramref name="runtime"/> (read its
    /// content and configuration, change nothing of it); report progress 0..1.
    /// </summary>
    public virtual object? Prepare(GameRuntime runtime, Action<float> reportProgress) => null;

    public abstract void Build(Scene scene, object? prepared);
}

/// <summary>A recipe from a plain delegate, for tests and small scenes.</summary>
public sealed class DelegateRecipe(Action<Scene> build) : SceneRecipe
{
    public override void Build(Scene scene, object? prepared) => build(scene);
}
