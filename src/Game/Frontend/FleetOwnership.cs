using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>
/// One fleet, two shops. The garage keeps a vehicle as its catalogue name + "Ownd" = 1, the career menu as
/// "Vehicle" + n holding text; entry n of the catalogue is fleet vehicle n in both. Either key makes the vehicle
/// owned in both shops, and each purchase writes both keys. Vehicle 0 is everyone's.
/// </summary>
public static class FleetOwnership
{
    /// <summary>Whether fleet vehicle <paramref name="index"/> is owned, by either shop's key.</summary>
    public static bool IsOwned(IPreferenceStore prefs, int index, string? garageName) =>
        index == 0
        || (index > 0 && prefs.GetString(PrefKeys.VehicleOwned(index)) != "")
        || (garageName is not null && prefs.GetInt(GarageManager.OwnershipKey(garageName), 0) == 1);

    /// <summary>The garage's name for fleet vehicle <paramref name="index"/>; null past the end of its catalogue.</summary>
    public static string? GarageName(GameRuntime runtime, int index)
    {
        var entries = Bike.Instance(runtime).bikesStructs;
        return index >= 0 && index < entries.Length ? entries[index].bikeName : null;
    }
}
