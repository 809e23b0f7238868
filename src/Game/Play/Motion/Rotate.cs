using GateRally.Engine;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// A constant spin about the world vertical axis. The turn is per frame, not per second, so it keeps going
/// while the game is paused and its speed follows the frame rate, as the display stands were made to.
/// </summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per frame.</summary>
    public float rotatespeed;

    protected override void Tick() => Transform.Rotation = Transform.Yaw(rotatespeed) * Transform.Rotation;
}
