/*
 * Places the car at chosen spots in the shipped levels by teleporting its rigid body, then steps
 * the host until the result shows on a panel or in the store. StartCourse must run first, because
 * First and ActiveCar look up their objects in the running scene; Drop then moves the car. No
 * autopilot is attached, so the car moves by physics alone or, in the coin test, by a fixed drive
 * input.
 */
using GateRally.Game.Play;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Core;
using GateRally.Game.Play.Props;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// The shipped levels punish what the autopilot avoids: a car put down on a hurdle, in a fail zone, on a
/// hazard or in traffic fails the level; one put down before a coin collects it.
/// </summary>
public sealed class CourseHazardTests
{
    /// <summary>
    /// Tags are matched as spelled: lower-case "finish" marks something that fails the level,
    /// unlike the "Finish" tag on the real finish.
    /// </summary>
    [Theory]
    [InlineData(Course.City, 2, "Hardle")]
    [InlineData(Course.City, 5, "finish")]
    [InlineData(Course.City, 8, "Enemy")]
    [InlineData(Course.City, 2, "AI")]
    [InlineData(Course.Stunt, 1, "finish")]
    public void CarDroppedOnAHazard_FailsTheLevel(Course course, int level, string tag)
    {
        using var host = StartCourse(course, level);
        var hazard = First(host, tag);
        var car = ActiveCar(host);

        // Starting 1.5 m above the hazard's origin lets the car fall onto it.
        Drop(car, hazard.Transform.Position + new Vector3(0, 1.5f, 0), hazard.Transform.Rotation);

        Assert.True(host.StepUntil(() => Panel(host, "Fail"), 60 * 3), $"touching \"{tag}\" in {course} level {level} fails the level");
        Assert.False(Panel(host, "Complete"));
    }

    [Fact]
    public void CarDrivenThroughACoin_CollectsIt()
    {
        using var host = StartCourse(Course.City, 1);
        var coin = host.Scene.FindFirst<GateRally.Game.Play.Props.Diamonds>()!.SceneObject;
        var car = ActiveCar(host);
        var forward = coin.Transform.Forward;

        // The car starts 8 m behind the coin along the coin's forward axis and faces the same way,
        // so driving straight ahead takes it through.
        Drop(car, coin.Transform.Position with { Y = 0.3f } - forward * 8f, coin.Transform.Rotation);
        car.ExternalInput = new VehicleDriveInput(1f, 0f, 0f);

        // Waiting for exactly 5 relies on the store starting without coins and on no second coin
        // being picked up first.
        Assert.True(host.StepUntil(() => host.Store.GetInt(PrefKeys.Coins) == 5, 60 * 4), "a coin on the driving line pays 5 coins");
        Assert.Equal(5, host.Store.GetInt(PrefKeys.CoinsLevel));
        Assert.True(coin.IsDestroyed, "the coin is gone once picked up");
    }

    private static HeadlessHost StartCourse(Course course, int level)
    {
        var host = CourseLevels.Start(course, level);
        host.Step(30);
        return host;
    }

    /// <summary>
    /// An object without a collider on itself or a child cannot be touched, so it is passed over.
    /// Finding none throws, which separates a missing hazard from one that fails to punish.
    /// </summary>
    private static SceneObject First(HeadlessHost host, string tag)
    {
        var found = new List<SceneObject>();
        host.Scene.FindAllWithTag(tag, found);
        return found.FirstOrDefault(o => o.GetComponent<Collider>() is not null || o.GetComponentInChildren<Collider>() is not null)
            ?? throw new InvalidOperationException($"no active object tagged \"{tag}\" with a collider in this level");
    }

    private static VehicleController ActiveCar(HeadlessHost host) =>
        host.Scene.FindWithTag("Car")!.GetComponent<VehicleController>()!;

    private static void Drop(VehicleController car, Vector3 position, Quaternion rotation)
    {
        var body = car.SceneObject.GetComponent<RigidBody>()!;
        body.Teleport(position, rotation);
    }

    private static bool Panel(HeadlessHost host, string name) => CourseLevels.PanelShown(host, name);
}
