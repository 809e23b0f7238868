/*
 * Feeds KeyHands one wanted input per step and studies the list of inputs it gives back. Run makes
 * new hands for each call, so entry i answers step i and no test sees another's key state. The
 * tests then read the delay, press length, mean and brake priority from that list by index.
 */
using GateRally.Game.Tools;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Courses;

/// <summary>The keyboard driver's hands: keys on or off, a reaction time late, never pressed for less than a finger can.</summary>
public class KeyHandsTests
{
    private static List<VehicleDriveInput> Run(Func<int, VehicleDriveInput> wanted, int steps)
    {
        var hands = new KeyHands();
        var pressed = new List<VehicleDriveInput>();
        for (var i = 0; i < steps; i++)
            pressed.Add(hands.Press(wanted(i)));
        return pressed;
    }

    [Fact]
    public void AChoice_ReachesTheKeys_OnlyAfterTheReactionTime()
    {
        var keys = Run(i => new VehicleDriveInput(1f, 0f, 1f), 40);
        Assert.All(keys.Take(KeyHands.ReactionSteps), k => Assert.Equal(VehicleDriveInput.None, k));
        // The two steps just after the delay are left unchecked, so the test does not fix the
        // exact step on which the keys go down.
        Assert.All(keys.Skip(KeyHands.ReactionSteps + 2), k => Assert.Equal(new VehicleDriveInput(1f, 0f, 1f), k));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(-0.5f)]
    [InlineData(0.8f)]
    public void PartialSteer_IsKeyPresses_NoShorterThanTheMinimum_AveragingTheWantedAmount(float steer)
    {
        var keys = Run(_ => new VehicleDriveInput(0f, 0f, steer), 600);
        Assert.All(keys, k => Assert.Contains(k.Steer, new[] { -1f, 0f, 1f }));
        var runs = new List<int>();
        var run = 1;
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Steer == keys[i - 1].Steer)
            {
                run++;
                continue;
            }

            runs.Add(run);
            run = 1;
        }

        Assert.True(runs.Count > 4, "the key goes up and down");
        // The first run is skipped because it includes the reaction delay. The last is never
        // added, as the end of the 600 steps may cut it short.
        Assert.All(runs.Skip(1), r => Assert.True(r >= KeyHands.MinPressSteps, $"a key stayed {r} steps, fewer than {KeyHands.MinPressSteps}"));
        var mean = keys.Skip(KeyHands.ReactionSteps).Average(k => k.Steer);
        Assert.InRange(mean, steer - 0.05f, steer + 0.05f);
        Assert.DoesNotContain(keys, k => k.Steer == -MathF.Sign(steer));
    }

    [Fact]
    public void Brake_WinsOverThrottle_AndBothAreOnOrOff()
    {
        var keys = Run(i => i < 60 ? new VehicleDriveInput(0.6f, 0f, 0f) : new VehicleDriveInput(0.4f, 0.7f, 0f), 120);
        Assert.All(keys, k => Assert.True(k.Throttle is 0f or 1f && k.Brake is 0f or 1f));
        // The new wish comes at step 60, is acted on a reaction later, and may wait for a key just
        // pressed to serve its minimum.
        Assert.All(keys.Skip(60 + KeyHands.ReactionSteps + KeyHands.MinPressSteps), k => Assert.Equal((0f, 1f), (k.Throttle, k.Brake)));
    }
}
