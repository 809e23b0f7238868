using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Presses and releases that fall within one frame, from the devices' snapshot through the mapper to the
/// widgets: every one counts, in the order it happened.
/// </summary>
public class QuickClickTests
{
    private static readonly Vector2 Window = new(1280, 720);
    private static readonly Vector2 OnButton = new(640, 360);
    private static readonly Vector2 OffButton = new(100, 100);

    /// <summary>One 200×80 button in the middle of the screen that counts its clicks.</summary>
    private sealed class OneButton : IDisposable
    {
        public OneButton()
        {
            Host = new HeadlessHost(new SceneList().Add(0, "Buttons", s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var o = canvas.CreateChild("Next");
                o.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
                o.AddComponent<Button>().AddListener(() => Clicks++);
            })).Start(0);
            Host.Host.InputSources.Add(new Devices(this));
        }

        public HeadlessHost Host { get; }
        public InputMapper Mapper { get; } = new();
        public int Clicks { get; private set; }

        /// <summary>One frame of the host with these devices, mapped as the window maps its own.</summary>
        public void Frame(DeviceSnapshot d)
        {
            next = d;
            Host.Step();
        }

        private DeviceSnapshot next = new();

        /// <summary>Stands where the window's devices are read: the snapshot of the frame goes through the mapper.</summary>
        private sealed class Devices(OneButton owner) : IInputSource
        {
            public void Apply(GameHost host) => owner.Mapper.Apply(owner.next, host.Input);
        }

        public void Dispose() => Host.Dispose();
    }

    private static DeviceSnapshot At(Vector2 p, bool down = false, bool pressed = false, bool released = false) =>
        new() { RenderSize = Window, MousePosition = p, MouseDown = down, MousePressed = pressed, MouseReleased = released };

    [Theory]
    [InlineData(true, true)]   // both flags in one snapshot
    [InlineData(false, true)]  // the window's report of it: a release of a button never seen down
    public void PressAndReleaseInOneSnapshot_IsOneClick(bool pressed, bool released)
    {
        using var b = new OneButton();
        b.Frame(At(OnButton));
        for (var i = 0; i < 3; i++)
        {
            b.Frame(At(OnButton, pressed: pressed, released: released));
            b.Frame(At(OnButton));
        }

        Assert.Equal(3, b.Clicks);
        Assert.False(b.Host.Runtime.Pointer.Held is not null, "nothing stays held after a whole click");
    }

    [Fact]
    public void ReleaseThenPressInOneSnapshot_EndsTheOldHoldFirst_ThenHoldsAgain()
    {
        using var b = new OneButton();
        b.Frame(At(OnButton, down: true, pressed: true));
        Assert.Equal(0, b.Clicks);

        // Held down, then a release and a new press between two frames: the first click counts now...
        b.Frame(At(OnButton, down: true, pressed: true, released: true));
        Assert.Equal(1, b.Clicks);
        Assert.NotNull(b.Host.Runtime.Pointer.Held);

        // ...and the second when it comes up.
        b.Frame(At(OnButton, released: true));
        Assert.Equal(2, b.Clicks);
    }

    [Fact]
    public void ExplicitEdges_CountWhereEachHappened_InOrder()
    {
        using var b = new OneButton();
        var d = At(OffButton);
        // Down on the button, up off it (no click), then down and up on it again (a click): all in one frame.
        d.Edges.Add(true, OnButton);
        d.Edges.Add(false, OffButton);
        d.Edges.Add(true, OnButton);
        d.Edges.Add(false, OnButton);
        b.Frame(d);
        Assert.Equal(1, b.Clicks);
    }

    [Fact]
    public void QuickClick_IsAlsoAWholeTouch_BeganThenEnded()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        mapper.Apply(At(OnButton, pressed: true, released: true), input);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);
        Assert.Equal([new PointerEdge(true, OnButton), new PointerEdge(false, OnButton)], input.PointerEdges);
        mapper.Apply(At(OnButton), input);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
    }

    [Fact]
    public void ScriptedTaps_InOneFrame_ReachTheKeysAndTheButton()
    {
        var script = InputScript.Parse("""
            key down Escape
            key up Escape
            key down W
            key up W
            click 640 360
            wait 1
            """);
        var player = new ScriptPlayer(script);
        var d = player.Next(Window);
        Assert.True(d.BackPressed, "a zero-length tap of Esc is a press");
        Assert.True(d.ThrottleKey, "a zero-length tap of W holds the throttle for that frame");
        Assert.False(d.MouseDown);
        Assert.Equal(2, d.Edges.Count);

        var input = new InputState();
        new InputMapper().Apply(d, input);
        Assert.True(input.BackPressed);
        Assert.Equal(1f, input.Throttle);

        var next = player.Next(Window);
        Assert.False(next.BackPressed || next.ThrottleKey);
        Assert.True(player.Finished);
    }
}
