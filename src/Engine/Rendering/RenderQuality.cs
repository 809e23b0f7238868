namespace GateRally.Engine.Rendering;

/// <summary>
/// How much the picture may cost. On software GL a frame pays for its pixels and its shading, so Low leaves out
/// the costlier extras (finer scenery, shadows, sky detail) and High draws them all.
/// </summary>
public enum RenderQuality
{
    Low,
    High,
}

/// <summary>
/// This runtime's picture quality: the one value the renderer and the scene builders read. The player's options
/// set it (Display tab); a scene already built keeps what it was built with until the next load.
/// </summary>
public sealed class QualitySetting
{
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    public static QualitySetting Of(GameRuntime runtime) => runtime.Services.Get<QualitySetting>();

    /// <summary>The quality the scene's runtime is set to.</summary>
    public static RenderQuality For(Scene scene) => Of(scene.Runtime).Quality;
}
