namespace GateRally.Engine.Rendering;

/// <summary>
/// A camera; the renderer looks through the first enabled one on an active object, from the object's world
/// position along its +Z.
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 800f;
}
