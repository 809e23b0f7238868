using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The player's vehicle with the level rules on top of the package's driving: checkpoint gates in order, the
/// finish, and the contacts that fail the level. Split by concern: gates and contact routing here, the
/// finish and the progress it writes in the Finish file.
/// </summary>
public partial class VehicleController : Vehicles.VehicleDrive
{
    /// <summary>Gates passed so far, in order; 0 at each scene load.</summary>
    public int currentlyPassed;

    protected override void CreatingRules()
    {
        currentlyPassed = 0;
        RefreshCheckPointLabel();
        // A player's level driven from its last gate has none left to pass: its finish is open from the start.
        if (IsPlayerLevel && Prefs.GetInt(PrefKeys.CheckPoint, 0) == 0)
            OpenFinish();
    }

    protected override void TriggerRules(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == Tags.Enemy)
        {
            FailReason.Note(this, FailReason.CauseOf(other.SceneObject, FailCause.Hazard));
            LevelOutcome.ShowFail(this);
        }

        if (tag == Tags.FailZone)
        {
            FailReason.Note(this, FailReason.CauseOf(other.SceneObject, FailCause.Water));
            LevelOutcome.ShowFail(this);
        }

        if (tag == Tags.Finish)
            FinishByTrigger();
        if (tag == Tags.CheckPoint)
            PassGate(other);
    }

    protected override void CollisionRules(Collision collision)
    {
        var tag = collision.OtherTag;
        if (tag == Tags.Hardle)
        {
            FailReason.Note(this, FailReason.CauseOf(collision.OtherObject, FailCause.Hurdle));
            LevelOutcome.ShowFail(this);
        }

        if (tag == Tags.Finish)
            FinishByCollision(collision);
    }

    /// <summary>Gates count only in the order 0, 1, 2, ...; the gate is the trigger's parent, named by its index.</summary>
    private void PassGate(Collider trigger)
    {
        var gate = trigger.SceneObject.Parent;
        if (gate is null || !LevelNumber.TryParse(gate.Name, out var index))
            return; // not a numbered gate: nothing to count
        if (index != currentlyPassed)
            return;

        RememberGate(trigger.SceneObject, gate, index);
        Destroy(gate, 0.3f);
        currentlyPassed++;
        RefreshCheckPointLabel();
        if (currentlyPassed == Prefs.GetInt(PrefKeys.CheckPoint, 0))
            OpenFinish();
    }

    /// <summary>Shows gates left / gates in the level on the "CheckPoint" label.</summary>
    private void RefreshCheckPointLabel()
    {
        var label = Find("CheckPoint")?.GetComponentInChildren<Text>();
        var total = Prefs.GetInt(PrefKeys.CheckPoint, 0);
        if (label is null)
        {
            Log.Write("checkpoints: no active \"CheckPoint\" label with a text in the scene");
            return;
        }

        label.Value = (total - currentlyPassed) + "/" + total;
    }

    private void OpenFinish()
    {
        var finish = FindWithTag(Tags.Finish)?.GetComponent<BoxCollider>();
        if (finish is null)
        {
            Log.Write("checkpoints: all gates passed but no active \"Finish\" object with a box collider");
            return;
        }

        finish.Enabled = true;
    }
}
