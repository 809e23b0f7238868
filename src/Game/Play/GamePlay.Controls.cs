/*
 * Hands the level scene's control-type and camera handlers to PlayerChoices together with this
 * scene's Runtime, keeping no choice here; Started calls ApplySavedControlType so the stored
 * control type is in force when the level begins.
 */
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    public void Steering() => Choose(ControlType.Steering);

    public void Button() => Choose(ControlType.Button);

    public void Tilt() => Choose(ControlType.Tilt);

    /// <summary>Camera distance and height from the pause screen's sliders.</summary>
    public void ChangeCameraAngle() => PlayerChoices.CameraFromSliders(Runtime, dist_Angle, height_Angle);

    private void Choose(ControlType control) => PlayerChoices.ChooseControl(Runtime, control);

    private void ApplySavedControlType() => PlayerChoices.ApplySavedControl(Runtime);
}
