using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    public void Steering() => Choose(ControlType.Steering);

    public void Button() => Choose(ControlType.Button);

    public void Tilt() => Choose(ControlType.Tilt);

    /// <summary>Camera distance and height from the pause screen's sliders.</summary>
    public void ChangeCameraAngle()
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

    /// <summary>Saves the control type and steers with it from now on.</summary>
    private void Choose(ControlType control)
    {
        Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Format(control));
        VehicleInputSettings.Control = control;
    }

    /// <summary>Steers as the saved control type says; an unset or unknown text leaves the steering as it is.</summary>
    private void ApplySavedControlType()
    {
        if (ControlTypeText.TryParse(Prefs.GetString(PrefKeys.ControlType, ""), out var control))
            VehicleInputSettings.Control = control;
    }
}
