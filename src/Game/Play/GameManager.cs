using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>A game-over switch for buttons or animation events; no rule of the game calls it.</summary>
public sealed class GameManager : Component
{
    public SceneObject? failedPanel;

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? voskControlles;

    /// <summary>The game-over switch of <paramref name="runtime"/>'s loaded scene, looked up once and kept while it lives.</summary>
    public static GameManager? Instance(GameRuntime runtime) => SceneSingle<GameManager>.Get(runtime);

    public void gameOver()
    {
        failedPanel?.SetActive(true);
        voskControlles?.SetActive(false);
    }
}
