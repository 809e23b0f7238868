using GateRally.Engine;

namespace GateRally.Game.Play;

/// <summary>A game-over switch for buttons or animation events; no rule of the game calls it.</summary>
public sealed class GameManager : Component
{
    public SceneObject? failedPanel;

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? voskControlles;

    private static GameManager? _instance;

    public static GameManager? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive)
                _instance = GameRuntime.CurrentOrNull?.Scene.FindFirst<GameManager>();
            return _instance;
        }
    }

    public void gameOver()
    {
        failedPanel?.SetActive(true);
        voskControlles?.SetActive(false);
    }
}
