using GateRally.Game.Checks;
using GateRally.Game.Tools;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Endless;

/// <summary>The autopilot drives the endless highway stage by stage, headless, to each finish.</summary>
public sealed class EndlessDriveTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Autopilot_CompletesTheStage(int stage)
    {
        var run = EndlessCheck.RunStage(stage);
        output.WriteLine(EndlessCheck.Describe(run));

        Assert.True(run.Passed, $"stage {stage} should be driven to its finish: {EndlessCheck.Describe(run)}");
    }
}
