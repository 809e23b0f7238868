#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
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

    public void Steering()
    {
        Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Format(ControlType.Steering));
        VehicleInputSettings.Control = ControlType.Steering;
    }

    public void Button()
    {
        Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Format(ControlType.Button));
        VehicleInputSettings.Control = ControlType.Button;
    }

    public void Tilt()
    {
        Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Format(ControlType.Tilt));
        VehicleInputSettings.Control = ControlType.Tilt;
    }

    /// <summary>Camera distance and height from the panel's sliders, copied to the scene's follow camera.</summary>
    public void ChangeCameraAngle1()
    {
        var config = VehicleCameraConfig.Instance;
        if (dist_Angle is not null)
            config.Distance = dist_Angle.Value;
        if (height_Angle is not null)
            config.Height = height_Angle.Value;
        // Saved with the player's options, so the next start and the Options screen's Camera tab agree.
        Options.OptionsStore.Of(Runtime).CameraChanged(config.Distance, config.Height);
        config.Apply();
    }

    /// <summary>Loads the first free-driving map at once.</summary>
    public void freerestart() => Runtime.LoadScene(GameScenes.FreeDrive);

    public void mainmenu() => Runtime.LoadScene(GameScenes.MainMenu);
}
