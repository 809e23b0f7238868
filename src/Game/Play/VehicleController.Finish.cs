using System.Collections;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

public partial class VehicleController
{
    private void FinishByTrigger()
    {
        if (LevelOutcome.IsFailed(this))
            return; // a failed level cannot be finished
        LevelOutcome.ShowComplete(this);
        SetDrag(15f);
        if (TrySavedLevel(out var n))
        {
            OpenNextLevel(n);
            RaiseOpenLevelCounter(n, "TYessssssssssssssssssssssssssssss");
        }

        SceneObject.Root.SetActive(false);
    }

    private void FinishByCollision(Collision collision)
    {
        if (LevelOutcome.IsFailed(this))
            return;
        // Once only: the finish stops reporting contacts.
        var finish = collision.OtherObject.GetComponent<BoxCollider>();
        if (finish is not null)
            finish.Enabled = false;
        RunRoutine(FinsihPoint());
        LevelOutcome.ShowComplete(this);
        SetDrag(5f);
        if (!TrySavedLevel(out var n))
            return;
        OpenNextLevel(n);
        RaiseOpenLevelCounter(n, "TYessssssssssssssssssssssssssssss=stunt+stunt");
        if (Settings.Instance(Runtime).UseCarSelection && n is >= 3 and <= 6)
            Prefs.SetString(PrefKeys.VehicleOwned(n - 2), "Unlocked");
    }

    /// <summary>Shows "Complete" again after the car has rolled out.</summary>
    public IEnumerator FinsihPoint()
    {
        yield return Wait.Seconds(5f);
        LevelOutcome.Panel(this, LevelOutcome.CompletePanel)?.SetActive(true);
        Log.Write("Level complete");
    }

    private void SetDrag(float drag)
    {
        var body = Body ?? GetComponent<RigidBody>();
        if (body is not null)
            body.LinearDrag = drag;
    }

    /// <summary>The finished level; progress is only written for a level number the menus could have written, and never for a player's level.</summary>
    private bool TrySavedLevel(out int level)
    {
        level = 0;
        if (IsPlayerLevel)
            return false;
        var text = Prefs.GetString(PrefKeys.Level, "");
        if (LevelNumber.TryParse(text, out level))
            return true;
        Log.Write($"finish: saved \"Level\" '{text}' is not a number; no progress written");
        return false;
    }

    /// <summary>A player's level plays in this course scene: it opens nothing and writes no course progress.</summary>
    private bool IsPlayerLevel => PlayerLevelPlay.In(Scene) is not null;

    private void OpenNextLevel(int finished) => Prefs.SetString(PrefKeys.LevelOpen(finished + 1), PrefKeys.Unlocked);

    /// <summary>
    /// Finishing the last open level of either course opens one more; which counter grows follows the mode,
    /// whichever counter matched.
    /// </summary>
    private void RaiseOpenLevelCounter(int finished, string logLine)
    {
        if (finished != Prefs.GetInt(PrefKeys.Lock, 0) && finished != Prefs.GetInt(PrefKeys.Lock1, 0))
            return;
        if (Prefs.GetString(PrefKeys.RunMode, "") == RunModes.City)
            Prefs.SetInt(PrefKeys.Lock, Prefs.GetInt(PrefKeys.Lock, 0) + 1);
        else if (Prefs.GetString(PrefKeys.RunMode, "") == RunModes.Stunt)
            Prefs.SetInt(PrefKeys.Lock1, Prefs.GetInt(PrefKeys.Lock1, 0) + 1);
        Log.Write(logLine);
    }
}
