using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Options;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

/// <summary>
/// The choices the level, endless and free-driving panels share: the control type (saved, so later levels
/// start with it) and the camera's distance and height from a pair of sliders (kept with the player's options).
/// </summary>
public static class PlayerChoices
{
    /// <summary>Saves the control type and steers with it from now on.</summary>
    public static void ChooseControl(GameRuntime runtime, ControlType control)
    {
        runtime.Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Format(control));
        VehicleInputSettings.Of(runtime).Control = control;
    }

    /// <summary>Steers as the saved control type says; an unset or unknown text leaves the steering as it is.</summary>
    public static void ApplySavedControl(GameRuntime runtime)
    {
        if (ControlTypeText.TryParse(runtime.Prefs.GetString(PrefKeys.ControlType, ""), out var control))
            VehicleInputSettings.Of(runtime).Control = control;
    }

    /// <summary>Camera distance and height from the sliders that are there, applied to the follow camera and kept.</summary>
    public static void CameraFromSliders(GameRuntime runtime, Slider? distance, Slider? height)
    {
        var config = VehicleCameraConfig.Of(runtime);
        if (distance is not null)
            config.Distance = distance.Value;
        if (height is not null)
            config.Height = height.Value;
        // Saved with the player's options, so the next start and the Options screen's Camera tab agree.
        OptionsStore.Of(runtime).CameraChanged(config.Distance, config.Height);
        config.Apply();
    }
}
