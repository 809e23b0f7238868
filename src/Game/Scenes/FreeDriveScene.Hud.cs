using GateRally.Engine;

namespace GateRally.Game.Scenes;

public sealed partial class FreeDriveScene
{
    /// <summary>The free-driving HUD with the free-mode panel; its restart loads this map (build index 1).</summary>
    private static void BuildHud(Scene scene) => FreeModePanel.Build(scene, "FREE DRIVE");
}
