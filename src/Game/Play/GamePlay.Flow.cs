using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    /// <summary>Controls hidden, camera frozen, time stopped.</summary>
    public void Pause()
    {
        ControlCanvas?.SetActive(false);
        SetCameraFollowing(false);
        Clock.Scale = 0f;
    }

    /// <summary>Time runs at once; the controls and the camera come back a moment later.</summary>
    public void Resume()
    {
        Clock.Scale = 1f;
        CallAfter(nameof(ResumeGame), 0.1f);
    }

    public void ResumeGame()
    {
        ControlCanvas?.SetActive(true);
        SetCameraFollowing(true);
    }

    /// <summary>Next level up to the last, then back to the menu. Does not touch the time scale.</summary>
    public void Next()
    {
        var n = PlayingLevel.Saved;
        if (n < CourseInfo.LevelCount)
        {
            Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n + 1));
            Hide("Complete");
            Hide("Fail");
            CallAfter(nameof(RestartGame), 0.1f);
        }
        else if (n == CourseInfo.LevelCount)
        {
            Runtime.LoadScene(GameScenes.MainMenu);
        }
    }

    public void Restart()
    {
        Clock.Scale = 1f;
        Hide("Complete");
        Hide("Fail");
        Loading?.SetActive(true);
        CallAfter(nameof(RestartGame), 0.1f);
    }

    /// <summary>Reloads this scene behind the loading bar.</summary>
    public void RestartGame()
    {
        SetCameraFollowing(true);
        StartLoad(Scene.BuildIndex);
    }

    public void MainMenu()
    {
        Hide("Complete");
        Hide("Fail");
        Clock.Scale = 1f;
        Loading?.SetActive(true);
        StartLoad(GameScenes.MainMenu);
    }
}
