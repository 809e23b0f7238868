#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Props;

/// <summary>Shows the level's picked-up coins on the "Complete" and "Fail" panels.</summary>
public sealed class counterforpanels : Component
{
    public Text? diamondstext_Win;
    public Text? diamondstext_Fail;

    // The text is rebuilt only when the count changes, so the per-frame step allocates nothing.
    private int shown = -1;
    private string shownText = "";

    protected override void Tick() => counter();

    public void counter()
    {
        var coins = Prefs.GetInt(PrefKeys.CoinsLevel, 0);
        if (coins != shown)
        {
            shown = coins;
            shownText = LevelNumber.Format(coins);
        }

        if (diamondstext_Win is not null)
            diamondstext_Win.Value = shownText;
        if (diamondstext_Fail is not null)
            diamondstext_Fail.Value = shownText;
    }
}
