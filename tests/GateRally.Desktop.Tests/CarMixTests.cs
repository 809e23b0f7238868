/*
 * Drives a real car over a flat strip of one surface and asks the mixer which kinds of sound it
 * played. Drive owns the host and the mixer; its Run holds one input for a time and passes every
 * frame's audio on. Tests call Run several times in a row on the same car, so each phase starts
 * from the speed and gear the last one left.
 */
using System.Numerics;
using GateRally.Desktop.Sound;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Vehicles;

namespace GateRally.Desktop.Tests;

/// <summary>The mixer following a real car frame by frame: its gears, its slides, its speed.</summary>
public class CarMixTests
{
    private sealed class Drive : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SoundMixer Mixer = new();
        /// <summary>
        /// One sixtieth of a second of samples, to match one host step.
        /// </summary>
        private readonly float[] frame = new float[ToneLibrary.SampleRate / 60];

        public Drive(SurfaceKind ground)
        {
            var scenes = new SceneList().Add(0, "Track", scene =>
            {
                // The box is 1 m high and centred at -0.5, so its top lies at 0. The car starts
                // 100 m from one end with 1900 m to the other; 20 s at 120 km/h needs under 670 m.
                var g = scene.CreateObject("Ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 2000) });
                g.AddComponent(new GroundSurface { Kind = ground });
                VehicleDrive.BuildStandard(scene, "Car", new Colour(200, 40, 40)).Transform.Position = new Vector3(0, 0.2f, -900);
            });
            Host = new HeadlessHost(scenes).Start(0);
        }

        public VehicleDrive Car => Host.Scene.FindFirst<VehicleDrive>()!;

        /// <summary>Frames of driving, each heard as the desktop hears it; the kinds heard over them.</summary>
        public SoundKinds Run(VehicleDriveInput input, float seconds)
        {
            Car.ExternalInput = input;
            // Throws away what was heard before, so the result belongs to this run alone.
            Mixer.TakeHeard();
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                // The order matters: step, let the mixer take the frame's audio, then clear it so
                // the next frame does not hand it over again.
                Host.Step(1);
                Mixer.Take(Host.Runtime);
                Host.Runtime.Audio.Clear();
                Mixer.Render(frame);
            }

            return Mixer.TakeHeard();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void FullThrottle_ShiftsUpThroughTheBox_AndTheWindComesIn()
    {
        using var d = new Drive(SurfaceKind.Road);
        var standing = d.Run(default, 1f);
        Assert.Equal(SoundKinds.Engine, standing);

        var pulling = d.Run(new VehicleDriveInput(1, 0, 0), 20f);
        // Going from first to top gear takes one shift fewer than there are gears.
        Assert.Equal(GearBox.GearCount - 1, d.Mixer.Engine.Shifts);
        Assert.Equal(SoundKinds.Engine | SoundKinds.Wind, pulling);
    }

    [Theory]
    [InlineData(SurfaceKind.Road, SoundKinds.Squeal)]
    [InlineData(SurfaceKind.Dirt, SoundKinds.Scrub)]
    [InlineData(SurfaceKind.Sand, SoundKinds.Scrub)]
    public void HandbrakeTurn_IsHeardByItsSurface(SurfaceKind ground, SoundKinds tyres)
    {
        using var d = new Drive(ground);
        d.Run(default, 1f);
        var straight = d.Run(new VehicleDriveInput(1, 0, 0), 5f);
        Assert.Equal(SoundKinds.None, straight & (SoundKinds.Squeal | SoundKinds.Scrub));
        Assert.Equal(ground != SurfaceKind.Road, straight.HasFlag(SoundKinds.Rumble));

        var slide = d.Run(new VehicleDriveInput(0.6f, 0, 1f, Handbrake: true), 1.5f);
        Assert.True(slide.HasFlag(tyres), $"a handbrake turn on {ground} is heard as {slide}");
        // Masking out the expected kind leaves the other tyre sound, which must be silent: on road
        // that is Scrub, on dirt and sand Squeal.
        Assert.Equal(SoundKinds.None, slide & (SoundKinds.Squeal | SoundKinds.Scrub) & ~tyres);
    }
}
