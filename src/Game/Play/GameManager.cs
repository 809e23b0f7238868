using GateRally.Engine;

namespace GateRally.Game.Play;

/// <summary>A game-over switch for buttons or animation events; no rule of the game calls it.</summary>
public sealed class GameManager : Component
{
    public SceneObject? failedPanel;

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? voskControlles;

    /// <summary>The game-over switch of the current runtime's loaded scene, looked up once and kept while it lives.</summary>
    public static GameManager? Instance
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (runtime is null)
                return null;
            var kept = runtime.Services.Get<Kept>();
            if (kept.Value is null || !kept.Value.IsAlive)
                kept.Value = runtime.Scene.FindFirst<GameManager>();
            return kept.Value;
        }
    }

    private sealed class Kept
    {
        public GameManager? Value;
    }

    public void gameOver()
    {
        failedPanel?.SetActive(true);
        voskControlles?.SetActive(false);
    }
}
