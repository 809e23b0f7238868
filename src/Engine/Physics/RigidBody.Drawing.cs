using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>
/// Where a dynamic body is drawn between fixed steps: its pose before the last step blended toward its pose
/// now by the runtime's step fraction. Kinematic and not yet simulated bodies are drawn where they are.
/// </summary>
public sealed partial class RigidBody
{
    // The placement before the last physics step; valid once a step has moved the body. Reset by a teleport,
    // so a reset is never drawn as a slide.
    private Vector3 previousPosition;
    private Quaternion previousRotation = Quaternion.Identity;
    private bool hasPrevious;

    /// <summary>Called by the world just before it writes a step's result.</summary>
    internal void RememberDrawnPose()
    {
        previousPosition = LastPosition;
        previousRotation = LastRotation;
        hasPrevious = true;
    }

    internal void ForgetDrawnPose() => hasPrevious = false;

    private bool Blends => hasPrevious && !IsKinematic && Tracked;

    /// <summary>Object position to draw at <paramref name="fraction"/> (0 = before the last step, 1 = now).</summary>
    public Vector3 DrawPosition(float fraction) =>
        Blends ? Vector3.Lerp(previousPosition, Transform.Position, fraction) : Transform.Position;

    public Quaternion DrawRotation(float fraction) =>
        Blends ? Quaternion.Slerp(previousRotation, Transform.Rotation, fraction) : Transform.Rotation;

    /// <summary>
    /// Moves a world matrix of something carried by this body from where the body is now to where it is drawn
    /// (row vectors: multiply on the right). Identity when there is nothing to blend.
    /// </summary>
    public Matrix4x4 DrawCorrection(float fraction)
    {
        if (!Blends || fraction >= 1f)
            return Matrix4x4.Identity;
        var now = Transform.Position;
        var nowRot = Transform.Rotation;
        var drawn = DrawPosition(fraction);
        var drawnRot = DrawRotation(fraction);
        var undo = Matrix4x4.CreateTranslation(-now) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(nowRot));
        return undo * Matrix4x4.CreateFromQuaternion(drawnRot) * Matrix4x4.CreateTranslation(drawn);
    }
}
