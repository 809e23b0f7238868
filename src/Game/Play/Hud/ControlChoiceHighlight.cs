/*
 * Repaints the buttons each frame from the runtime's current VehicleInputSettings instead of
 * reacting to clicks, so a control type changed elsewhere shows up without any notification.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Vehicles;

namespace GateRally.Game.Play.Hud;

/// <summary>Lights up the control-type button that matches the steering in use.</summary>
public sealed class ControlChoiceHighlight : Component
{
    public Button? SteeringChoice;
    public Button? ButtonChoice;
    public Button? TiltChoice;
    public Colour Chosen = new(46, 160, 90);
    public Colour Other = new(70, 78, 96);

    protected override void Tick()
    {
        var control = VehicleInputSettings.Of(Runtime).Control;
        Paint(TiltChoice, control == ControlType.Tilt);
        Paint(SteeringChoice, control == ControlType.Steering);
        Paint(ButtonChoice, control == ControlType.Button);
    }

    private void Paint(Button? button, bool chosen)
    {
        // An unset button is skipped, so a scene may offer fewer choices.
        if (button is not null)
            button.Colour = chosen ? Chosen : Other;
    }
}
