using GateRally.Game.Core;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    /// <summary>The level scenes' camera.</summary>
    protected internal override string CameraTag => Tags.LevelCamera;

    /// <summary>Controls hidden, camera frozen, time stopped.</summary>
    public void Pause() => Flow.Pause();

    /// <summary>Time runs at once; the controls and the camera come back a moment later.</summary>
    public void Resume() => Flow.Resume(nameof(ResumeGame));

    public void ResumeGame() => Flow.ShowControls();

    /// <summary>Next level up to the last, then back to the menu. Does not touch the time scale.</summary>
    public void Next()
    {
        if (PlayerLevel is not null)
        {
            // A player's level has no next level: Next leads where it was started from.
            MainMenu();
            return;
        }

        var n = PlayingLevel.Saved;
        if (n < CourseInfo.LevelCount)
        {
            Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n + 1));
            HideOutcome();
            CallAfter(nameof(RestartGame), LevelFlow.HandlerDelay);
        }
        else if (n == CourseInfo.LevelCount)
        {
            Runtime.LoadScene(GameScenes.MainMenu);
        }
    }

    public void Restart()
    {
        HideOutcome();
        Flow.Restart(nameof(RestartGame));
    }

    /// <summary>Reloads this scene behind the loading bar.</summary>
    public void RestartGame() => load = Flow.Reload();

    public void MainMenu()
    {
        HideOutcome();
        load = PlayerLevel is { } player ? Flow.ToScene(player.ReturnScene) : Flow.ToMainMenu();
    }

    private void HideOutcome()
    {
        Hide(LevelOutcome.CompletePanel);
        Hide(LevelOutcome.FailPanel);
    }
}
