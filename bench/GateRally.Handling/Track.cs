/*
 * Builds a headless physics scene holding one tuned car, for callers that set the car's input and
 * step the host themselves. Create returns it already settled, and the caller owns it and must
 * dispose it to release the host.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>A flat ground slab 4 km square of one surface with one car on it, headless.</summary>
internal sealed class Track : IDisposable
{
    public static readonly string[] Surfaces = ["road", "grass", "sand", "dirt"];

    private Track(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public VehicleDrive Car => Host.Scene.FindFirst<VehicleDrive>()!;

    public static Track Create(VehicleTuning tuning, string surface)
    {
        var scenes = new SceneList().Add(0, "Handling", scene =>
        {
            var ground = scene.CreateObject("Ground");
            // The slab is 1 m thick, so its centre at -0.5 puts the top at y = 0. It spans z from
            // -2000 to 2000.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000), Friction = 0.9f });
            Surface.Mark(ground, surface);
            var car = VehicleDrive.BuildStandard(scene, "Car", new Colour(200, 40, 40), tuning);
            car.Transform.Position = new Vector3(0, 0.2f, -1900);
        });
        var t = new Track(new HeadlessHost(scenes).Start(0));
        // One simulated second lets the car drop from 0.2 m before anyone measures.
        t.Host.StepSeconds(1);
        return t;
    }

    public void Dispose() => Host.Dispose();
}
