using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    public void Steering()
    {
        Prefs.SetString(PrefKeys.ControlType, "Steering");
        SetSteering(tilt: false, wheel: true);
    }

    public void Button()
    {
        Prefs.SetString(PrefKeys.ControlType, "Button");
        SetSteering(tilt: false, wheel: false);
    }

    public void Tilt()
    {
        Prefs.SetString(PrefKeys.ControlType, "Tilt");
        SetSteering(tilt: true, wheel: false);
    }

    /// <summary>Camera distance and height from the pause screen's sliders.</summary>
    public void ChangeCameraAngle()
    {
        var config = VehicleCameraConfig.Instance;
        if (dist_Angle is not null)
            config.Distance = dist_Angle.Value;
        if (height_Angle is not null)
            config.Height = height_Angle.Value;
        config.Apply();
    }

    private static void SetSteering(bool tilt, bool wheel)
    {
        VehicleInputSettings.TiltSteering = tilt;
        VehicleInputSettings.WheelSteering = wheel;
    }
}
