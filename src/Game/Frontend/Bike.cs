using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Game.Play;

namespace GateRally.Game.Frontend;

/// <summary>
/// The garage's catalogue (content/Bike.json), in display order. Entry b is the vehicle a course switches on
/// for "bikeindex" = b, so entry b must show fleet vehicle b. Entry 0 is owned by every player from the start.
/// </summary>
public sealed class Bike
{
    /// <summary>Name the asset is loaded by.</summary>
    public const string AssetName = "Bike";

    public bikesProperties[] bikesStructs = [];

    // Set once the shared asset has passed the check; the check itself has no side effects, so a repeat is harmless.
    private bool checkedOnce;

    /// <summary>
    /// <paramref name="runtime"/>'s catalogue, read once through its assets by name. A missing, malformed or inconsistent file stops
    /// the game with a message naming the file: the garage and the courses both rely on it.
    /// </summary>
    public static Bike Instance(GameRuntime runtime)
    {
        var loaded = Resources.Load<Bike>(runtime, AssetName);
        if (!loaded.checkedOnce)
        {
            loaded.Validate(Resources.PathOf(runtime, AssetName));
            loaded.checkedOnce = true;
        }

        return loaded;
    }

    /// <summary>Checks what the garage relies on; throws an <see cref="AssetException"/> naming <paramref name="file"/>.</summary>
    public void Validate(string file)
    {
        if (bikesStructs is null || bikesStructs.Length == 0)
            throw new AssetException($"{file}: bikesStructs needs at least one entry");
        if (bikesStructs.Length > VehicleFleet.Count)
            throw new AssetException($"{file}: bikesStructs has {bikesStructs.Length} entries; the fleet has {VehicleFleet.Count} vehicles");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < bikesStructs.Length; i++)
        {
            var entry = bikesStructs[i] ?? throw new AssetException($"{file}: entry {i} is empty");
            if (string.IsNullOrWhiteSpace(entry.bikeName))
                throw new AssetException($"{file}: entry {i} has no bikeName");
            // Names are the stems of the ownership keys: two alike would share one key.
            if (!names.Add(entry.bikeName))
                throw new AssetException($"{file}: bikeName \"{entry.bikeName}\" appears twice; names must be distinct");
            if (entry.bikePrice < 0)
                throw new AssetException($"{file}: entry {i} (\"{entry.bikeName}\") has price {entry.bikePrice}; prices cannot be negative");
            if (entry.bikeBody != VehicleFleet.Names[i])
                throw new AssetException($"{file}: entry {i} shows \"{entry.bikeBody}\" but the courses drive \"{VehicleFleet.Names[i]}\" for index {i}");
        }
    }
}
