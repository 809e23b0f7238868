#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

/// <summary>
/// The free-driving panel's handlers: steering type (saved, so later levels start with it), camera distance
/// and height, restart and the way back to the menu. No creation or start step of its own.
/// </summary>
public sealed class freemodeui : Component
{
    public Slider? dist_Angle;
    public Slider? height_Angle;

    public void Steering() => PlayerChoices.ChooseControl(Runtime, ControlType.Steering);

    public void Button() => PlayerChoices.ChooseControl(Runtime, ControlType.Button);

    public void Tilt() => PlayerChoices.ChooseControl(Runtime, ControlType.Tilt);

    /// <summary>Camera distance and height from the panel's sliders, copied to the scene's follow camera.</summary>
    public void ChangeCameraAngle1() => PlayerChoices.CameraFromSliders(Runtime, dist_Angle, height_Angle);

    /// <summary>Loads the first free-driving map at once.</summary>
    public void freerestart() => Runtime.LoadScene(GameScenes.FreeDrive);

    public void mainmenu() => Runtime.LoadScene(GameScenes.MainMenu);
}
