/*
 * Loads the stunt park by scene name, coming from the main menu, and checks its tagged objects,
 * moving platforms, crash handling and buttons. Each test takes its own host from Load and
 * disposes it. A test then changes live objects or presses a button, steps the host, and reads the
 * outcome from the scene.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Core;
using GateRally.Game.Play.Motion;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.World;

/// <summary>The stunt park as the game loads it, by name.</summary>
public sealed class StuntModeTests
{
    /// <summary>
    /// The caller owns the returned host. Settings and level are set before the first scene starts,
    /// and the steps after LoadScene give the runtime time to swap the menu for the park.
    /// </summary>
    private static HeadlessHost Load()
    {
        var host = new HeadlessHost(GameSceneList.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Store.SetString(PrefKeys.Level, "1");
        host.Start(GameScenes.MainMenu);
        host.Runtime.LoadScene("Stunt Mode");
        host.Step(2);
        return host;
    }

    [Fact]
    public void LoadsByName_AtItsIndex_WithTheControlsFoundByTag()
    {
        using var host = Load();

        Assert.Equal(GameScenes.StuntMode, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.FindWithTag("Player")!.GetComponent<OnScreenControls>());
        var car = host.Scene.FindWithTag("Car")!;
        // The bumper shares the "Player" tag with the controls, so the tag lookup above must come
        // upon the controls first.
        Assert.Equal("Player", car.FindChild("Front Bumper")!.Tag);
        Assert.Equal(4, host.Scene.Objects.Count(o => o.GetComponent<UpDownMove>() is not null));
    }

    [Fact]
    public void DrivingIntoAPlatform_StopsItForGood_AndPinsTheCar()
    {
        using var host = Load();
        var platform = host.Scene.Find("Platform 2")!;
        // The speed set below is close to zero but not zero, so the final check can tell a stopped
        // platform from a slow one.
        var move = platform.GetComponent<UpDownMove>()!;
        // Hold it low, where the car's nose meets its edge, then drive into it.
        move.speed = 0.01f;
        platform.Transform.Position = platform.Transform.Position with { Y = 0.2f };
        var body = host.Scene.FindWithTag("Car")!.GetComponent<RigidBody>()!;
        body.Teleport(platform.Transform.Position + new Vector3(0f, 0.4f, -9f), Quaternion.Identity);
        host.Step(2);
        // At 8 m/s the car would cover 16 m in 2 s unhindered, more than the 9 m it starts behind
        // the platform.
        body.Velocity = new Vector3(0f, 0f, 8f);

        host.StepSeconds(2f);

        Assert.Equal(0f, move.speed);
        Assert.Equal(BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation, body.Constraints);
        Assert.True(host.Scene.FindWithTag("UI")!.FindChild("Parked")!.ActiveSelf, "the park says the car is parked");
    }

    [Theory]
    [InlineData("Restart", GameScenes.StuntMode)]
    [InlineData("Menu", GameScenes.MainMenu)]
    public void OwnButtons_RestartThePark_OrGoToTheMenu(string button, int expected)
    {
        using var host = Load();
        // A restart keeps the same build index, so only a different scene object shows that a
        // reload took place.
        var first = host.Scene;

        host.Press(host.Scene.FindWithTag("UI")!.FindChild(button)!);
        host.Step();

        Assert.NotSame(first, host.Scene);
        Assert.Equal(expected, host.Scene.BuildIndex);
    }

    [Fact]
    public void Signs_Spin_AndThePlatformsBob()
    {
        using var host = Load();
        var sign = host.Scene.Find("Spinning Sign")!;
        var platform = host.Scene.Find("Platform 3")!;
        var turn = sign.Transform.Rotation;
        var height = platform.Transform.Position.Y;

        host.Step(30);

        Assert.NotEqual(turn, sign.Transform.Rotation);
        Assert.NotEqual(height, platform.Transform.Position.Y);
    }
}
