using GateRally.Engine;

namespace GateRally.Game.Frontend;

/// <summary>
/// Loads a scene by name when its button is pressed: the way to scenes that none of the game's own handlers
/// load (the garage, the career menu, the endless highway, a map restarting itself). A name not in the scene
/// list is logged by the runtime and the current scene stays.
/// </summary>
public sealed class SceneLink : Component
{
    /// <summary>The scene list name to open, e.g. "Garage".</summary>
    public string SceneName { get; set; } = "";

    public void Open() => Runtime.LoadScene(SceneName);
}
