using GateRally.Vehicles;

namespace GateRally.Game.Tools;

/// <summary>
/// Turns a driver's analogue commands into what a person at a keyboard can do with them: four keys, each on
/// or off, acted on a reaction time late, and never pressed or let go sooner than a human finger manages. The
/// wanted amount is kept as a running debt, so holding a key for a while and letting go stands for a partial
/// steer or throttle. State is per drive: make a new one for every scene load.
/// </summary>
public sealed class KeyHands
{
    /// <summary>Fixed steps between seeing a need and the finger moving: 200 ms at 60 steps a second.</summary>
    public const int ReactionSteps = 12;

    /// <summary>Shortest a key is held down or left up, fixed steps: 80 ms at 60 steps a second.</summary>
    public const int MinPressSteps = 5;

    // Owed key-steps past which a key goes down; the debt is bounded so a long saturation does not wind up.
    private const float PressAt = 1.5f;
    private const float DebtBound = 6f;

    private readonly VehicleDriveInput[] pending = new VehicleDriveInput[ReactionSteps];
    private int seen;
    private Key steer = new();
    private Key throttle = new();
    private Key brake = new();

    /// <summary>Key presses made so far (each key going down counts once).</summary>
    public int Presses { get; private set; }

    /// <summary>The keys this step, from the commands wanted now (acted on <see cref="ReactionSteps"/> later).</summary>
    public VehicleDriveInput Press(VehicleDriveInput wanted)
    {
        var slot = seen % ReactionSteps;
        var acted = seen >= ReactionSteps ? pending[slot] : VehicleDriveInput.None;
        pending[slot] = wanted;
        seen++;

        var before = steer.Down + throttle.Down + brake.Down;
        var s = steer.Step(acted.Steer, twoWay: true);
        var b = brake.Step(acted.Brake > 0.3f ? 1f : 0f, twoWay: false);
        var t = b > 0f ? throttle.Step(0f, twoWay: false) : throttle.Step(acted.Throttle, twoWay: false);
        Presses += Math.Max(0, steer.Down + throttle.Down + brake.Down - before);
        return new VehicleDriveInput(t, b, s, acted.Handbrake);
    }

    /// <summary>One key (or the left/right pair of them): on, off or the other way, from the amount owed.</summary>
    private struct Key
    {
        private float debt;
        private float state;
        private int held;

        /// <summary>1 on the step a key went down, else 0.</summary>
        public int Down { get; private set; }

        public float Step(float wanted, bool twoWay)
        {
            Down = 0;
            debt = Math.Clamp(debt + wanted, -DebtBound, DebtBound);
            held++;
            if (held >= MinPressSteps)
            {
                var next = state;
                if (state != 0f && debt * state <= 0f)
                    next = 0f;
                // A key goes down only for an amount wanted now: the debt a long press left behind is not a
                // reason to steer the other way.
                else if (state == 0f && debt >= PressAt && wanted > 0f)
                    next = 1f;
                else if (state == 0f && twoWay && debt <= -PressAt && wanted < 0f)
                    next = -1f;
                if (next != state)
                {
                    if (next != 0f)
                        Down = 1;
                    state = next;
                    held = 0;
                }
            }

            debt -= state;
            return state;
        }
    }
}
