using System.Numerics;
using GateRally.Engine.Platform;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>The editor's keys (besides W/S/A/D, which move the camera through the driving bindings).</summary>
    private void Keys(InputState input)
    {
        if (input.KeyPressedName is not { } key)
            return;
        if (input.ControlHeld)
        {
            if (key == "Z")
                Undo();
            else if (key == "Y")
                Redo();
            return;
        }

        switch (key)
        {
            case "Digit1": ChooseTool(EditorTool.Select); break;
            case "Digit2": ChooseTool(EditorTool.Route); break;
            case "Digit3": ChooseTool(EditorTool.Gate); break;
            case "Digit4": ChooseTool(EditorTool.Finish); break;
            case "Digit5": ChooseTool(EditorTool.Start); break;
            case "Digit6": ChooseTool(EditorTool.Prop); break;
            case "Tab": NextPropKind(1); break;
            case "Delete": DeleteSelected(); break;
            case "N": ToggleSnap(); break;
            case "V": ToggleView(); break;
            case "Equal" or "KeypadAdd": Camera.Zoom(1f); break;
            case "Minus" or "KeypadSubtract": Camera.Zoom(-1f); break;
            case "Period": ChangeLevelTime(5); break;
            case "Comma": ChangeLevelTime(-5); break;
            case "F6": Verify(); break;
            case "T": TestDrive(); break;
            case "Escape": Select(Pick.Nothing); break;
        }
    }

    /// <summary>
    /// Moves the camera: the driving keys pan the top view (or fly the free one) at a speed that follows the
    /// zoom, the wheel zooms, the right button drags the top view or turns the free one.
    /// </summary>
    private void CameraWork(InputState input)
    {
        var dt = Clock.UnscaledDelta;
        var forward = input.Throttle - input.Brake;
        var side = input.Steer;
        if (forward != 0f || side != 0f)
        {
            var speed = Camera.View == EditorView.Top ? Camera.Height : MathF.Max(30f, Camera.Eye.Y * 1.5f);
            Camera.Pan(new Vector2(side, forward) * speed * dt);
        }

        if (input.Wheel != 0f)
            Camera.Zoom(input.Wheel);
        if (input.SecondaryDown && input.PointerPosition != turnFrom)
        {
            var delta = input.PointerPosition - turnFrom;
            if (turning)
            {
                if (Camera.View == EditorView.Top)
                    Camera.Pan(new Vector2(-delta.X, delta.Y) * Camera.MetresPerPixel(input.WindowSize));
                else
                    Camera.Turn(delta.X * 0.25f, delta.Y * 0.25f);
            }
        }

        turning = input.SecondaryDown;
        turnFrom = input.PointerPosition;
    }

    private bool turning;
    private Vector2 turnFrom;
}
