using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Vehicles.Tests;

public class CameraTests
{
    private static TestTrack TrackWithCamera(Action<SceneObject>? dress = null) => TestTrack.Create(scene =>
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<FollowCamera>();
        dress?.Invoke(cam);
    });

    private static FollowCamera Camera(TestTrack t) => t.Scene.FindFirst<FollowCamera>()!;

    [Fact]
    public void WithNoTarget_FollowsTheFirstVehicle_BehindAndAboveIt()
    {
        using var t = TrackWithCamera();
        t.Drive(new VehicleDriveInput(1, 0, 0.3f), 5);
        var cam = Camera(t).Transform;
        var offset = cam.Position - t.CarTransform.Position;
        Assert.True(Vector3.Dot(offset, t.CarTransform.Forward) < -3f, "behind the car");
        Assert.InRange(offset.Y, 1.5f, 3.5f);
        Assert.InRange(offset.Length(), 4f, 10f);
        Assert.True(Vector3.Dot(cam.Forward, t.CarTransform.Forward) > 0.8f, "looking the way the car drives");
    }

    [Fact]
    public void DisabledCamera_StopsFollowing_AndResumesWhenEnabled()
    {
        using var t = TrackWithCamera();
        t.Drive(new VehicleDriveInput(1, 0, 0), 1);
        var camera = Camera(t);
        camera.Enabled = false;
        var frozen = camera.Transform.Position;
        t.Host.StepSeconds(2);
        Assert.Equal(frozen, camera.Transform.Position);

        camera.Enabled = true;
        t.Host.StepSeconds(1);
        Assert.True(Vector3.Distance(camera.Transform.Position, t.CarTransform.Position) < 10f, "caught up again");
    }

    [Fact]
    public void ConfigApply_CopiesDistanceAndHeightToTheFirstCamera()
    {
        using var t = TrackWithCamera();
        var config = VehicleCameraConfig.Of(t.Host.Runtime);
        Assert.Same(config, VehicleCameraConfig.Of(t.Host.Runtime));
        config.Distance = 9f;
        config.Height = 4f;
        config.Apply();
        Assert.Equal(9f, Camera(t).Distance);
        Assert.Equal(4f, Camera(t).Height);
        t.Host.StepSeconds(3);
        Assert.InRange(Camera(t).Transform.Position.Y - t.CarTransform.Position.Y, 3.5f, 4.5f);
    }

    [Fact]
    public void ConfigApply_WithoutACamera_ChangesNothing()
    {
        using var t = TestTrack.Create();
        VehicleCameraConfig.Of(t.Host.Runtime).Apply();
        Assert.Null(t.Scene.FindFirst<FollowCamera>());
    }

    [Fact]
    public void DashboardButton_ClickAndItsButtonAndTheCameraKey_EachToggleTheView()
    {
        using var t = TestTrack.Create(scene =>
        {
            scene.CreateObject("Camera").AddComponent<FollowCamera>();
            var dash = scene.CreateObject("Dashboard");
            dash.AddComponent<Button>();
            dash.AddComponent<DashboardButton>();
        });
        var camera = Camera(t);
        var dash = t.Scene.FindFirst<DashboardButton>()!;
        Assert.False(camera.IsNearView);
        dash.Click();
        Assert.True(camera.IsNearView);
        t.Host.Press(dash.SceneObject);
        Assert.False(camera.IsNearView);
        t.Host.Input.CameraPressed = true;
        t.Host.Step();
        Assert.True(camera.IsNearView);
        t.Host.StepSeconds(2);
        Assert.InRange(Vector3.Distance(camera.Transform.Position, t.CarTransform.Position), 1.5f, 4.5f);
    }

    [Fact]
    public void DashboardButton_WithoutACamera_DoesNothing()
    {
        using var t = TestTrack.Create(scene => scene.CreateObject("Dashboard").AddComponent<DashboardButton>());
        t.Scene.FindFirst<DashboardButton>()!.Click();
    }

    [Fact]
    public void Shake_RattlesBriefly_ThenSettles()
    {
        using var t = TrackWithCamera();
        t.Host.StepSeconds(1);
        var camera = Camera(t);
        var still = camera.Transform.Position;
        camera.Shake(1f);
        t.Host.Step(3);
        Assert.NotEqual(still, camera.Transform.Position);
        t.Host.StepSeconds(1);
        Assert.Equal(0f, camera.ShakeRemaining);
        Assert.True(Vector3.Distance(still, camera.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ExplicitTarget_IsFollowedInsteadOfTheFirstVehicle()
    {
        using var t = TestTrack.Create(scene =>
        {
            var other = VehicleDrive.BuildStandard(scene, "Other", new Colour(0, 200, 0));
            other.Transform.Position = new Vector3(50, 0.2f, -900);
            scene.CreateObject("Camera").AddComponent(new FollowCamera { Target = other });
        });
        t.Host.StepSeconds(1);
        Assert.True(Camera(t).Transform.Position.X > 40f);
    }
    [Theory]
    [InlineData(10f, 0.4f)]   // a wall across the road behind the car
    [InlineData(0.3f, 0.3f)]  // a lamp post right behind it
    public void SolidThingBetweenCarAndCamera_CameraStaysOnTheCarsSide(float width, float thickness)
    {
        using var t = TrackWithCamera(cam => TestTrack.AddStaticBox(cam.Scene, "Wall", TestTrack.Start + new Vector3(0, 2, -3f),
            new Vector3(width, 6, thickness), Quaternion.Identity));
        t.Host.StepSeconds(2);
        var wallZ = TestTrack.Start.Z - 3f;
        var cam = Camera(t).Transform.Position;
        Assert.True(cam.Z > wallZ + thickness * 0.5f, $"the camera at z {cam.Z:0.00} stays in front of the wall at {wallZ}");
        Assert.True(Vector3.Dot(Camera(t).Transform.Forward, t.CarTransform.Forward) > 0.5f, "and still looks the car's way");
    }

    [Fact]
    public void TriggerBetweenCarAndCamera_DoesNotPullTheCameraIn()
    {
        using var free = TrackWithCamera();
        using var t = TrackWithCamera(cam =>
        {
            var zone = TestTrack.AddStaticBox(cam.Scene, "Zone", TestTrack.Start + new Vector3(0, 2, -3f), new Vector3(10, 6, 0.4f), Quaternion.Identity);
            zone.GetComponent<GateRally.Engine.Physics.BoxCollider>()!.IsTrigger = true;
        });
        free.Host.StepSeconds(2);
        t.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(free.Scene.FindFirst<FollowCamera>()!.Transform.Position, Camera(t).Transform.Position) < 0.01f,
            "a trigger is not something the camera must stay in front of");
    }
}
