using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.Frontend;

/// <summary>Circles the camera slowly around a point: the start screen's view of the chosen vehicle.</summary>
public sealed class ShowcaseOrbit : Component
{
    public Vector3 Centre { get; set; }

    /// <summary>Metres from the centre, and above it.</summary>
    public float Radius { get; set; } = 7.5f;
    public float Height { get; set; } = 2.4f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 12f;

    private float angle = 210f;

    protected override void LateTick()
    {
        angle = (angle + Speed * Clock.UnscaledDelta) % 360f;
        var a = angle * MathF.PI / 180f;
        var eye = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = eye;
        var look = Centre + new Vector3(0, 0.7f, 0) - eye;
        // Face the look direction: yaw about +Y, then pitch down toward the vehicle.
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length());
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }
}
