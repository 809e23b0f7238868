/*
 * Polls the level's coin count in Prefs each frame and rewrites the text only when the number
 * differs from the last one shown.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Hud;

/// <summary>The coins picked up in this level, on the HUD.</summary>
public sealed class LevelCoinsReadout : Component
{
    public Text? Readout;

    /// <summary>
    /// Starts at -1 so that a count of 0 still gets written on the first tick.
    /// </summary>
    private int shown = -1;

    protected override void Created() => Readout ??= GetComponent<Text>();

    protected override void Tick()
    {
        var coins = Prefs.GetInt(PrefKeys.CoinsLevel, 0);
        if (coins == shown || Readout is null)
            return;
        shown = coins;
        Readout.Value = LevelNumber.Format(coins);
    }
}
