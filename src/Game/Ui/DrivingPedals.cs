using GateRally.Engine;
using GateRally.Vehicles;

namespace GateRally.Game.Ui;

/// <summary>The on-screen driving controls in the palette's colours: the pedals stay apart without red and green.</summary>
public static class DrivingPedals
{
    public static OnScreenControls Controls(Scene scene)
    {
        var palette = Palette.Of(scene.Runtime);
        var controls = new OnScreenControls();
        if (palette.ColourBlindSafe)
        {
            controls.GasColour = palette.HudGood;
            controls.BrakeColour = palette.HudBad;
        }

        return controls;
    }
}
