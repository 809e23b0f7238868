using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>
/// What both level controllers (a course level's and the endless highway's) keep, filled by their creation
/// steps per scene load, and the flow they run over it: pause, resume, restart and the menu behind the
/// loading bar (<see cref="LevelFlow"/>).
/// </summary>
public abstract class LevelController : Component
{
    /// <summary>On-screen driving controls (tag "Player").</summary>
    public SceneObject? ControlCanvas;

    /// <summary>The canvas (tag "UI"), whose children are the level's panels.</summary>
    public SceneObject? GamePlayCanvas;

    public SceneObject? Loading;
    public Image? LoadingBar;
    public Text? LoadingBarTex;

    /// <summary>The pending scene load the loading bar watches.</summary>
    public SceneLoad? load;

    /// <summary>Tag of the follow camera the flow freezes while paused.</summary>
    protected internal abstract string CameraTag { get; }

    internal LevelFlow Flow => new(this);
}
