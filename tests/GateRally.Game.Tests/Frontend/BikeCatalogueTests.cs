/*
 * Checks the vehicle catalogue that Bike.Instance gives, once from the shipped content and once
 * for each broken Bike.json. Both tests make a HeadlessHost with an empty scene list, since only
 * its runtime is needed. A faulty case has to move the content root before its first Bike.Instance
 * call, because that call reads the file and throws.
 */
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Frontend;
using GateRally.Game.Play;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The shipped catalogue, and what a missing or faulty one does.</summary>
public sealed class BikeCatalogueTests
{
    [Fact]
    public void ShippedCatalogue_IsTheFleetInOrder_WithDistinctNames_AndPricesGrowingFromZero()
    {
        using var host = new HeadlessHost(new SceneList()); // the catalogue is kept per runtime
        var bikes = Bike.Instance(host.Runtime).bikesStructs;

        // Compares element by element, so entry i must use body VehicleFleet.Names[i] and the two
        // lists must have the same length.
        Assert.Equal(VehicleFleet.Names, bikes.Select(b => b.bikeBody));
        Assert.Equal(bikes.Length, bikes.Select(b => b.bikeName).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(0, bikes[0].bikePrice);
        // Starts at 1 because entry 0 has no predecessor. With entry 0 at price 0, strict growth
        // also makes each later price positive.
        for (var i = 1; i < bikes.Length; i++)
            Assert.True(bikes[i].bikePrice > bikes[i - 1].bikePrice, $"price of entry {i} ({bikes[i].bikePrice}) grows on entry {i - 1}");
        Assert.All(bikes, b => Assert.True(b.isLocked, "records start locked"));
        Assert.Same(Bike.Instance(host.Runtime), Bike.Instance(host.Runtime));
    }

    /// <summary>
    /// Each row breaks one rule. The lone Sedan entry, for instance, is well formed by itself and
    /// fails only because no entry has the Hatchback body.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ \"bikesStructs\": [ { \"bikeName\": ", "malformed")]
    [InlineData("{ \"bikesStructs\": [] }", "at least one entry")]
    [InlineData("{ \"bikesStructs\": [ { \"bikeName\": \"A\", \"bikeBody\": \"Hatchback\" }, { \"bikeName\": \"A\", \"bikeBody\": \"Sedan\" } ] }", "appears twice")]
    [InlineData("{ \"bikesStructs\": [ { \"bikeName\": \"A\", \"bikeBody\": \"Sedan\" } ] }", "courses drive \"Hatchback\"")]
    [InlineData("{ \"bikesStructs\": [ { \"bikeName\": \"\", \"bikeBody\": \"Hatchback\" } ] }", "no bikeName")]
    [InlineData("{ \"bikesStructs\": [ { \"bikeName\": \"A\", \"bikePrice\": -5, \"bikeBody\": \"Hatchback\" } ] }", "cannot be negative")]
    public void FaultyCatalogue_IsAnErrorNamingTheFile(string? text, string fault)
    {
        var folder = Directory.CreateTempSubdirectory("gate-rally-bike-").FullName;
        using var host = new HeadlessHost(new SceneList()); // the content folder belongs to a runtime
        try
        {
            // The null row leaves the folder empty, which produces the "cannot be read" case.
            if (text is not null)
                File.WriteAllText(Path.Combine(folder, "Bike.json"), text);
            Resources.MoveContentRoot(host.Runtime, folder);

            var e = Assert.Throws<AssetException>(() => Bike.Instance(host.Runtime));

            Assert.Contains(Path.Combine(folder, "Bike.json"), e.Message, StringComparison.Ordinal);
            // Matching the wording as well as the path keeps a row from passing on a different
            // fault.
            Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
