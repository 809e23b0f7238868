using System.Numerics;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// A cone around the camera's view (it contains the view frustum) used to skip shapes that cannot be seen:
/// behind the camera, off to the side, or beyond the far plane.
/// </summary>
public readonly struct ViewCone
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float tanSpread;
    private readonly float secSpread;
    private readonly float far;

    public ViewCone(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float far)
    {
        this.eye = eye;
        this.forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var tanV = MathF.Tan(fovDegrees * MathF.PI / 360f);
        var tanH = tanV * MathF.Max(aspect, 1e-3f);
        // The cone through the frustum's corners.
        tanSpread = MathF.Sqrt(tanV * tanV + tanH * tanH);
        secSpread = MathF.Sqrt(1f + tanSpread * tanSpread);
        this.far = far;
    }

    /// <summary>Whether a sphere (centre, radius in metres) may be in view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        var along = Vector3.Dot(d, forward);
        if (along < -radius || along - radius > far)
            return false;
        var side = MathF.Sqrt(MathF.Max(0f, d.LengthSquared() - along * along));
        return side <= along * tanSpread + radius * secSpread;
    }

    /// <summary>Whether a unit box placed by this matrix (row vectors) may be in view.</summary>
    public bool Sees(in Matrix4x4 unitBox)
    {
        var centre = new Vector3(unitBox.M41, unitBox.M42, unitBox.M43);
        var x = new Vector3(unitBox.M11, unitBox.M12, unitBox.M13).LengthSquared();
        var y = new Vector3(unitBox.M21, unitBox.M22, unitBox.M23).LengthSquared();
        var z = new Vector3(unitBox.M31, unitBox.M32, unitBox.M33).LengthSquared();
        return Sees(centre, 0.5f * MathF.Sqrt(x + y + z));
    }
}
