using System.Numerics;
using GateRally.Engine.Widgets;

namespace GateRally.Desktop.Input;

/// <summary>
/// Plays an input script as the devices of one frame after another: what it yields goes through the same
/// mapper as the real keyboard and mouse. Positions of the 1280×720 layout become window pixels of the
/// frame's render size.
/// </summary>
public sealed class ScriptPlayer
{
    private static readonly int KeyCount = Enum.GetValues<ScriptKey>().Length;

    private readonly InputScript script;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressedNow = new bool[KeyCount];
    private int next;
    private int frame;
    private Vector2 pointer = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
    private bool buttonDown;

    private readonly Func<ScriptKey, bool> down;
    private readonly Func<ScriptKey, bool> pressed;

    public ScriptPlayer(InputScript script)
    {
        this.script = script;
        down = Down;
        pressed = k => pressedNow[(int)k];
    }

    /// <summary>Which keys drive which action: the player's bindings, so a script presses keys as a player would.</summary>
    public BoundKeys Bindings { get; set; } = BoundKeys.Defaults();

    /// <summary>True once every command has been played and the trailing waits have passed.</summary>
    public bool Finished => next >= script.Steps.Count && frame >= script.Length;

    /// <summary>The devices as the script has them in the next frame.</summary>
    public DeviceSnapshot Next(Vector2 renderSize)
    {
        Array.Clear(pressedNow);
        var d = new DeviceSnapshot { RenderSize = renderSize };
        var steps = script.Steps;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case InputScript.Kind.KeyDown:
                    held[(int)s.Key] = true;
                    pressedNow[(int)s.Key] = true;
                    break;
                case InputScript.Kind.KeyUp:
                    held[(int)s.Key] = false;
                    break;
                case InputScript.Kind.Move:
                    pointer = s.Position;
                    break;
                case InputScript.Kind.Press:
                    buttonDown = true;
                    d.MousePressed = true;
                    d.Edges.Add(true, ToWindow(pointer, renderSize));
                    break;
                case InputScript.Kind.Release:
                    buttonDown = false;
                    d.MouseReleased = true;
                    d.Edges.Add(false, ToWindow(pointer, renderSize));
                    break;
            }
        }

        frame++;
        // A key that went down and up inside this frame still counts as down for it, as a quick tap does on
        // the keyboard.
        Bindings.Fill(ref d, down, pressed);
        var first = Array.IndexOf(pressedNow, true);
        if (first >= 0)
            d.KeyPressedName = ((ScriptKey)first).ToString();
        d.MousePosition = ToWindow(pointer, renderSize);
        d.MouseDown = buttonDown;
        d.ControlHeld = Down(ScriptKey.LeftControl) || Down(ScriptKey.RightControl);
        return d;
    }

    private bool Down(ScriptKey key) => held[(int)key] || pressedNow[(int)key];

    /// <summary>
    /// A point of the layout in window pixels: the layout is scaled uniformly from the window's top left corner,
    /// as a canvas at scale factor 1 draws it (on 1280×720 the two are the same).
    /// </summary>
    public static Vector2 ToWindow(Vector2 reference, Vector2 renderSize) => reference * Canvas.Fit(renderSize.X, renderSize.Y);
}
