namespace GateRally.Game.Medals;

/// <summary>A level's medal; the number is its rank in the progress store's medals table (higher is better).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
