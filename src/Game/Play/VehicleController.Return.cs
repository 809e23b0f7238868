using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.Play;

public partial class VehicleController
{
    // The last gate passed, where "back to the last gate" puts the car and the way on from it. Per scene load.
    private Vector3 gatePosition;
    private Vector3 gateFacing;
    private bool gateRemembered;

    /// <summary>Notes a gate as it is passed (before it is cleared away): its trigger's spot on the road, and the
    /// road's direction there, turned toward the next gate (or the finish) should the gate face back.</summary>
    private void RememberGate(SceneObject trigger, SceneObject gate, int index)
    {
        gatePosition = trigger.Transform.Position;
        var facing = trigger.Transform.Forward;
        var next = gate.Parent?.FindChild((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?? gate.Parent?.FindChild("Finish");
        if (next is not null)
        {
            var toward = (next.Children.Count > 0 ? next.Children[0] : next).Transform.Position - gatePosition;
            toward.Y = 0f;
            if (Vector3.Dot(toward, facing) < 0f)
                facing = -facing;
        }

        gateFacing = facing;
        gateRemembered = true;
    }

    /// <summary>The last gate passed in this load; before the first gate, where the car started.</summary>
    protected override bool ReturnPoint(out Vector3 position, out Vector3 facing)
    {
        if (gateRemembered && currentlyPassed > 0)
        {
            position = gatePosition;
            facing = gateFacing;
            return true;
        }

        return base.ReturnPoint(out position, out facing);
    }
}
