/*
 * Copies the current car's name into this object's Text late each frame, so changing the index
 * needs no notification.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>The name of the vehicle on show, above the vehicle screen's buttons.</summary>
public sealed class ShownCarName : Component
{
    private Text? text;

    protected override void Created() => text = GetComponent<Text>();

    protected override void LateTick()
    {
        var d = DataLoader.Instance(Runtime);
        if (text is null || d is null || d.Cars.Length == 0)
            return;
        // With 3 cars, index 5 shows the last; Clamp would throw on an empty array, hence the
        // return above.
        var name = d.Cars[Math.Clamp(d.CurrentActiveCarIndex, 0, d.Cars.Length - 1)].Name;
        if (text.Value != name)
            text.Value = name;
    }
}
