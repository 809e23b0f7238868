using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;

namespace GateRally.Desktop.Tests;

/// <summary>The renderer's cache of generated models: each built once per (model name, paint, detail), freed with it.</summary>
public class ModelCacheTests
{
    [Fact]
    public void SameModelAndPaint_IsBuiltOnce_WhateverTheAlpha()
    {
        var unloaded = new List<int>();
        var next = 0;
        var cache = new ModelCache<int>(_ => next++, unloaded.Add);
        var body = VehicleFleet.Body(0);
        var red = VehicleFleet.Colours[0];

        var first = cache.Get(body, red, 0);
        Assert.Equal(first, cache.Get(body, red, 0));
        // Every scene and game makes its own body object; the mesh is the same, so it is not built again.
        Assert.Equal(first, cache.Get(VehicleFleet.Body(0), red, 0));
        Assert.Equal(first, cache.Get(body, red.WithAlpha(90), 0));
        Assert.Equal(1, cache.Builds);
        Assert.True(first.Radius > 1.5f, "the bounds are the car's");

        // Another paint (a ghost's), the far detail and another model are meshes of their own.
        cache.Get(body, new Colour(150, 180, 220), 0);
        cache.Get(body, red, 1);
        cache.Get(VehicleFleet.Body(1), red, 0);
        Assert.Equal(4, cache.Builds);
        // A detail the model lacks is its coarsest.
        Assert.Equal(cache.Get(body, red, body.DetailLevels - 1), cache.Get(body, red, 7));
        Assert.Equal(5, cache.Builds);

        cache.Dispose();
        Assert.Equal([0, 1, 2, 3, 4], unloaded.Order());
    }
}
