using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Vehicles;

/// <summary>
/// The on-screen driving controls on their canvas: pedals "Gas" and "Brake" bottom right, arrows "Left" and
/// "Right" bottom left, or the steering wheel "Wheel" in their place, or neither when tilting steers
/// (<see cref="VehicleInputSettings"/>, checked every frame). Missing widgets are built at creation.
/// </summary>
public sealed class OnScreenControls : Component
{
    private Button? gas;
    private Button? brake;
    private SceneObject? left;
    private SceneObject? right;
    private SceneObject? wheel;
    private Button? leftButton;
    private Button? rightButton;
    private bool dragging;
    private float dragStartX;
    private float wheelSteer;

    /// <summary>Pointer travel, in reference pixels, that turns the wheel to full lock.</summary>
    public float WheelDragRange { get; set; } = 140f;

    /// <summary>Steer lost per second by the wheel when let go, springing back to centre.</summary>
    public float WheelReturnRate { get; set; } = 4f;

    /// <summary>Colours of the pedals the controls make when they are missing (a game may pick colour-blind-safe ones).</summary>
    public Colour GasColour { get; set; } = new(60, 170, 80);
    public Colour BrakeColour { get; set; } = new(200, 60, 50);

    /// <summary>Tilt below which steering stays centred, fraction of full tilt.</summary>
    public float TiltDeadZone { get; set; } = 0.05f;

    public float Throttle => IsDown(gas) ? 1f : 0f;
    public float Brake => IsDown(brake) ? 1f : 0f;

    /// <summary>−1 (left) .. 1 (right) from the arrows, the wheel or the tilt, whichever the settings choose.</summary>
    public float Steer
    {
        get
        {
            switch (VehicleInputSettings.Of(Runtime).Control)
            {
                case ControlType.Tilt:
                    var tilt = Runtime.Input.Tilt;
                    if (!float.IsFinite(tilt) || MathF.Abs(tilt) < TiltDeadZone)
                        return 0f;
                    return Math.Clamp((tilt - MathF.Sign(tilt) * TiltDeadZone) / (1f - TiltDeadZone), -1f, 1f);
                case ControlType.Steering:
                    return wheelSteer;
                default:
                    return (IsDown(rightButton) ? 1f : 0f) - (IsDown(leftButton) ? 1f : 0f);
            }
        }
    }

    /// <summary>Wheel turn for drawing, −1..1 (the wheel image's rotation is ±120° at full lock).</summary>
    public float WheelTurn => wheelSteer;

    /// <summary>The steering wheel's picture under content/.</summary>
    public const string WheelSprite = "ui/wheel.png";

    protected override void Created()
    {
        gas = Ensure("Gas", new Vector2(1, 1), new Vector2(-105, -135), new Vector2(130, 190), GasColour, "GAS").GetComponent<Button>();
        brake = Ensure("Brake", new Vector2(1, 1), new Vector2(-265, -115), new Vector2(130, 150), BrakeColour, "BRAKE").GetComponent<Button>();
        left = Ensure("Left", new Vector2(0, 1), new Vector2(105, -115), new Vector2(150, 150), new Colour(60, 90, 160), "<");
        right = Ensure("Right", new Vector2(0, 1), new Vector2(285, -115), new Vector2(150, 150), new Colour(60, 90, 160), ">");
        leftButton = left.GetComponent<Button>();
        rightButton = right.GetComponent<Button>();
        wheel = SceneObject.FindChild("Wheel");
        if (wheel is null)
        {
            wheel = SceneObject.CreateChild("Wheel");
            wheel.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(190, -170), new Vector2(250, 250));
            // The picture is light greys (tools/make-wheel-sprite.py); drawn whole so it stays round.
            wheel.AddComponent(new Image { Colour = new Colour(235, 236, 240, 235), Sprite = WheelSprite, Whole = true, Roundness = 1f });
        }

        ApplyMode();
    }

    protected override void Tick()
    {
        ApplyMode();
        var input = Runtime.Input;
        var wheelShown = wheel is { ActiveInHierarchy: true };
        if (wheelShown && input.PointerPressed)
        {
            var p = WidgetInput.ToLayout(wheel!, input.PointerPosition);
            if (UiRect.Compute(wheel!).Contains(p))
            {
                dragging = true;
                dragStartX = p.X;
            }
        }

        if (dragging && wheelShown && input.PointerDown)
        {
            var p = WidgetInput.ToLayout(wheel!, input.PointerPosition);
            wheelSteer = Math.Clamp((p.X - dragStartX) / WheelDragRange, -1f, 1f);
            return;
        }

        dragging = false;
        var back = WheelReturnRate * Clock.Delta;
        wheelSteer = MathF.Abs(wheelSteer) <= back ? 0f : wheelSteer - MathF.Sign(wheelSteer) * back;
    }

    protected override void BecameDisabled()
    {
        dragging = false;
        wheelSteer = 0f;
    }

    /// <summary>Shows the arrows, the wheel or neither, as the steering settings say.</summary>
    private void ApplyMode()
    {
        var control = VehicleInputSettings.Of(Runtime).Control;
        left?.SetActive(control == ControlType.Button);
        right?.SetActive(control == ControlType.Button);
        wheel?.SetActive(control == ControlType.Steering);
    }

    private static bool IsDown(Button? b) => b is { IsHeld: true, IsActiveAndEnabled: true };

    /// <summary>The named child, built as a labelled button when missing (a button is added if it has none).</summary>
    private SceneObject Ensure(string name, Vector2 anchor, Vector2 offset, Vector2 size, Colour colour, string label)
    {
        var o = SceneObject.FindChild(name);
        if (o is null)
        {
            o = SceneObject.CreateChild(name);
            o.AddComponent<UiRect>().Place(anchor, offset, size);
            o.AddComponent(new Image { Colour = colour.WithAlpha(200), Roundness = 0.35f });
            var text = o.CreateChild("Label");
            var caption = text.AddComponent(new Text { Value = label, FontSize = 30 });
            // The arrows are drawn as icons; the caption stays, switched off, as the button's name.
            if (label is "<" or ">")
            {
                var icon = o.CreateChild("Icon");
                icon.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, size * 0.45f);
                icon.AddComponent(new Image { Sprite = Image.IconPrefix + (label == "<" ? "left" : "right"), Whole = true, Colour = Colour.White });
                caption.Enabled = false;
            }
        }

        if (o.GetComponent<Button>() is null)
            o.AddComponent(new Button { Colour = colour });
        return o;
    }
}
