using GateRally.Engine;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>Shows the coin balance when the career menu starts.</summary>
public sealed class CoinsDisplay : Component
{
    protected override void Started() => CareerRewards.UpdateCoins(Scene);
}
