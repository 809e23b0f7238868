using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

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
        var tilt = VehicleInputSettings.TiltSteering;
        var wheel = !tilt && VehicleInputSettings.WheelSteering;
        Paint(TiltChoice, tilt);
        Paint(SteeringChoice, wheel);
        Paint(ButtonChoice, !tilt && !wheel);
    }

    private void Paint(Button? button, bool chosen)
    {
        if (button is not null)
            button.Colour = chosen ? Chosen : Other;
    }
}
