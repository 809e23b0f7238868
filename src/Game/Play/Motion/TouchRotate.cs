using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// A display stand the player can turn with a finger (the mouse drag on the desktop), with a slow constant
/// turn on top that runs every frame.
/// </summary>
public sealed class TouchRotate : Component
{
    /// <summary>The first touch of the current frame, when there is one.</summary>
    public Touch touch;

    /// <summary>The turn derived from the last drag.</summary>
    public Quaternion rotationY = Quaternion.Identity;

    /// <summary>Degrees of turn per screen pixel of horizontal drag.</summary>
    public float roatateSpeedModifier = 0.4f;

    /// <summary>Degrees of constant turn per frame.</summary>
    public float rotateSpeed = 0.05f;

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (input.TouchCount > 0)
        {
            touch = input.Touches[0];
            if (touch.Phase == TouchPhase.Moved)
            {
                rotationY = Transform.Yaw(touch.Delta.X * roatateSpeedModifier);
                // Applied after the current rotation, about the world axis.
                Transform.Rotation = rotationY * Transform.Rotation;
            }
        }

        Transform.Rotation = Transform.Yaw(rotateSpeed) * Transform.Rotation;
    }
}
