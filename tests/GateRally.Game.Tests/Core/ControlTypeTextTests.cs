/*
 * Checks that ControlTypeText turns three exact texts into control types and back again, and
 * refuses other text.
 */
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Core;

public sealed class ControlTypeTextTests
{
    [Theory]
    [InlineData("Button", ControlType.Button)]
    [InlineData("Steering", ControlType.Steering)]
    [InlineData("Tilt", ControlType.Tilt)]
    public void SavedText_ReadsAsItsControlType_AndIsWrittenBackTheSame(string text, ControlType control)
    {
        Assert.True(ControlTypeText.TryParse(text, out var read));
        Assert.Equal(control, read);
        Assert.Equal(text, ControlTypeText.Format(control));
    }

    /// <summary>
    /// Matching is exact: "tilt" fails on its case and " Tilt" on its leading space, so a parser
    /// that trims or ignores case would break this test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tilt")]
    [InlineData(" Tilt")]
    [InlineData("Wheel")]
    public void OtherText_IsNoControlType(string? text) =>
        Assert.False(ControlTypeText.TryParse(text, out _), "only the three texts the control buttons write are read");
}
