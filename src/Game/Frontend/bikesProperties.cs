namespace GateRally.Game.Frontend;

/// <summary>One entry of the garage's catalogue.</summary>
public sealed class bikesProperties
{
    /// <summary>Shown in the garage; also the stem of the ownership key (name + "Ownd").</summary>
    public string bikeName = "";

    /// <summary>Coins.</summary>
    public int bikePrice;

    /// <summary>Name of the display model the garage copies into the scene: a vehicle of the fleet.</summary>
    public string bikeBody = "";

    /// <summary>True in a new record; the garage clears it on its own copy once it finds the bike owned or sells it.
    /// Ownership itself is decided by the saved "Ownd" key only.</summary>
    public bool isLocked = true;

    /// <summary>A copy for one garage visit, so clearing <see cref="isLocked"/> never touches the shared asset.</summary>
    public bikesProperties Copy() => new() { bikeName = bikeName, bikePrice = bikePrice, bikeBody = bikeBody, isLocked = isLocked };
}
