using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// Bobs its object between world heights 0 and 4 at <see cref="speed"/> metres per second of game time, and
/// stops for good the first time an object tagged "Player" runs into it; that object's body is pinned in place
/// (every axis frozen), so whatever touched the platform stays parked on it.
/// </summary>
public sealed class UpDownMove : ContactComponent
{
    /// <summary>Turning heights, world metres; fixed, not per platform.</summary>
    private const float Top = 4f;
    private const float Bottom = 0f;

    /// <summary>Metres per second of scaled time; 0 once touched.</summary>
    public float speed = 2f;

    /// <summary>1 moving up, -1 moving down.</summary>
    public int direction = 1;

    protected override void Tick()
    {
        var y = Transform.Position.Y;
        if (direction == 1 && y >= Top)
            direction = -1;
        if (direction == -1 && y <= Bottom)
            direction = 1;
        Transform.Position += Transform.Up * (direction * speed * Clock.Delta);
    }

    protected override void Collided(Collision collision)
    {
        if (collision.OtherTag != Tags.Player)
            return;
        speed = 0f;
        // A toucher without a body of its own has nothing to pin.
        if (collision.OtherBody is { } body)
            body.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation;
    }
}
