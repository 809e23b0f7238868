using GateRally.Game.Options;

namespace GateRally.Game.Tests.Options;

public class KeyBindingsTests
{
    [Fact]
    public void BindingAKeyInUse_TakesItFromTheOtherAction()
    {
        var b = new KeyBindings();
        b.BindKey(InputAction.Handbrake, 1, "W");

        Assert.Equal("W", b.Key(InputAction.Handbrake, 1));
        Assert.Equal(((string?)null, (string?)"Up"), (b.Key(InputAction.Throttle, 0), b.Key(InputAction.Throttle, 1)));
        Assert.Equal(InputAction.Handbrake, b.ActionOfKey("W"));
    }

    [Fact]
    public void BindingAPadInputInUse_TakesItFromTheOtherAction()
    {
        var b = new KeyBindings();
        Assert.True(b.BindPad(InputAction.Reset, PadInput.FaceDown));

        Assert.Equal(PadInput.FaceDown, b.Pad(InputAction.Reset));
        Assert.Equal(PadInput.None, b.Pad(InputAction.Handbrake));
    }

    [Theory]
    [InlineData(InputAction.Reset, PadInput.RightTrigger, false)]
    [InlineData(InputAction.LastGate, PadInput.StickLeft, false)]
    [InlineData(InputAction.Throttle, PadInput.FaceDown, true)]
    [InlineData(InputAction.SteerLeft, PadInput.DpadLeft, true)]
    [InlineData(InputAction.Back, PadInput.Select, true)]
    public void AOneShotAction_TakesButtonsOnly(InputAction action, PadInput input, bool accepted)
    {
        var b = new KeyBindings();
        var before = b.Pad(action);
        Assert.Equal(accepted, b.BindPad(action, input));
        Assert.Equal(accepted ? input : before, b.Pad(action));
    }

    [Fact]
    public void Reset_BringsBackEveryDefault_AndEveryDefaultIsABindableKey()
    {
        var b = new KeyBindings();
        b.BindKey(InputAction.Throttle, 0, "I");
        b.BindPad(InputAction.Brake, PadInput.None);
        b.ResetToDefaults();

        foreach (var (action, (first, second, pad)) in KeyBindings.DefaultTable)
        {
            Assert.Equal((first, second, pad), (b.Key(action, 0), b.Key(action, 1), b.Pad(action)));
            Assert.True(first is null || KeyNames.IsKnown(first), first);
            Assert.True(second is null || KeyNames.IsKnown(second), second);
        }

        Assert.Equal(InputActions.All.Length, KeyBindings.DefaultTable.Count);
    }
}

public class PaletteTests
{
    [Fact]
    public void ColourBlindPalette_KeepsGatesHazardsAndHudApart_AndBelongsToOneRuntime()
    {
        using var a = new Engine.Hosting.HeadlessHost(new Engine.SceneList());
        using var b = new Engine.Hosting.HeadlessHost(new Engine.SceneList());
        var safe = Ui.Palette.Of(a.Runtime);
        safe.ColourBlindSafe = true;

        Assert.False(Ui.Palette.Of(b.Runtime).ColourBlindSafe, "another runtime keeps its own palette");
        var normal = Ui.Palette.Of(b.Runtime);
        Assert.NotEqual(normal.Gate, safe.Gate);
        Assert.NotEqual(normal.Hazard, safe.Hazard);
        // In the safe set the colours that must be told apart differ in brightness too, not just in hue.
        static int Luma(Engine.Colour c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000;
        Assert.True(Math.Abs(Luma(safe.Gate) - Luma(safe.Hazard)) > 40);
        Assert.True(Math.Abs(Luma(safe.HudGood) - Luma(safe.HudBad)) > 20);
    }
}
