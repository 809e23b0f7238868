using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// Tips the waypoint chevron's top towards the driving camera, so its outline reads from behind the car: seen
/// from the chase camera a level arrow is almost edge-on and reads as a bar. The tilt is about the camera's
/// own horizontal axis, so where the arrow points on the screen (left, right, ahead) is kept; only its
/// foreshortening goes. The turning arrow object's own yaw, which the waypoint rules set, is left alone.
/// </summary>
public sealed class ChevronTilt : Component
{
    /// <summary>The chevron: a child of the turning arrow.</summary>
    public SceneObject? Chevron;

    /// <summary>How far its top is tipped towards the camera, degrees.</summary>
    public float Tilt = 45f;

    // The camera that draws the scene: the first active one, looked up again when it goes.
    private CameraView? camera;

    protected override void LateTick()
    {
        if (Chevron is not { ActiveInHierarchy: true } chevron || chevron.Parent is not { } arrow)
            return;
        if (camera is not { IsAlive: true, IsActiveAndEnabled: true })
            camera = Scene.FindFirst<CameraView>();
        chevron.Transform.Rotation = camera is null
            ? arrow.Transform.Rotation
            : Tipped(arrow.Transform.Rotation, chevron.Transform.Position - camera.Transform.Position, Tilt);
    }

    /// <summary>
    /// <paramref name="heading"/> tipped by <paramref name="degrees"/> so that its up leans back along
    /// <paramref name="view"/> (the line from the camera to the arrow), towards the camera.
    /// </summary>
    internal static Quaternion Tipped(Quaternion heading, Vector3 view, float degrees)
    {
        var flat = new Vector3(view.X, 0f, view.Z);
        if (flat.LengthSquared() < 1e-6f)
            return heading;
        // Turning about (up × view) by a positive angle leans the top along the view, away from the camera.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(flat)));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, -degrees * MathF.PI / 180f) * heading);
    }
}
