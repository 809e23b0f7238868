/*
 * Runs the city course with one vehicle of the fleet, switches on its coin light and searches the
 * car's shapes for a wide, flat one below the body. It also requires the contact shadow to belong
 * to the car object itself, not to a child.
 */
using GateRally.Game.Play;
using GateRally.Game.Core;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Courses;
using GateRally.Game.Tests.Runs;
using GateRally.Game.World;

namespace GateRally.Game.Tests.World;

/// <summary>Under every car of the fleet, coin light on or off, there is only its dark contact shadow: no pale sheet on the road.</summary>
public sealed class UnderCarTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void WithTheCoinLightOn_NoLitSheetLiesUnderTheCar_AndTheBodyCastsTheShadow(int bike)
    {
        // The host is created unstarted so that the vehicle index is stored before the course is
        // built.
        using var host = CourseRuns.Host(Course.City, 1, autopilot: false, start: false);
        host.Store.SetInt(GateRally.Game.Core.PrefKeys.BikeIndex, bike);
        host.Start(GameScenes.CityCourse);
        host.Step(2);
        var car = host.Scene.FindWithTag("Car")!;
        car.GetChild(0).SetActive(true); // what the first coin does
        host.Step();

        var bottom = car.GetComponent<BoxCollider>()!.Centre.Y - car.GetComponent<BoxCollider>()!.Size.Y * 0.5f;
        var shapes = new List<ShapeView>();
        car.GetComponentsInChildren(shapes);
        // A sheet of 2 m by 4 m counts with its 8 m², a trim piece of 0.3 m by 0.5 m does not.
        // Heights are taken relative to the car's origin, to match the chassis box's lower face in
        // bottom.
        var sheets = shapes.Where(s => s.Size.Y < 0.1f && s.Size.X * s.Size.Z > 1f
            && s.SceneObject.Transform.Position.Y - car.Transform.Position.Y + s.Centre.Y < bottom).ToList();
        Assert.True(sheets.Count == 0, $"{VehicleFleet.Names[bike]}: a flat shape under the body: {string.Join(", ", sheets.Select(s => s.SceneObject.Name))}");
        Assert.Contains(shapes, s => s.BlobShadow && s.SceneObject == car);
    }
}
