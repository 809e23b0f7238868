using GateRally.Game.Checks;
using GateRally.Game.Tools;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Endless;

/// <summary>
/// The autopilot drives the endless highway's stage, headless, to its finish. One class per stage below, because
/// the runner runs classes side by side and the cases of one class one after another.
/// </summary>
public abstract class EndlessStageDrive(int stage, ITestOutputHelper output)
{
    [Fact]
    public void Autopilot_CompletesTheStage()
    {
        var run = EndlessCheck.RunStage(stage);
        output.WriteLine(EndlessCheck.Describe(run));

        Assert.True(run.Passed, $"stage {stage} should be driven to its finish: {EndlessCheck.Describe(run)}");
    }
}

public sealed class EndlessStage1(ITestOutputHelper o) : EndlessStageDrive(1, o);
public sealed class EndlessStage2(ITestOutputHelper o) : EndlessStageDrive(2, o);
public sealed class EndlessStage3(ITestOutputHelper o) : EndlessStageDrive(3, o);
public sealed class EndlessStage4(ITestOutputHelper o) : EndlessStageDrive(4, o);
public sealed class EndlessStage5(ITestOutputHelper o) : EndlessStageDrive(5, o);
