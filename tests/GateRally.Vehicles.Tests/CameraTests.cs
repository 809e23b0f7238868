/*
 * Checks the follow camera against a simulated car: where it sits, when it stops and resumes, how
 * the view toggles and shakes, and how it keeps out of solid things. Each test builds its own
 * track, adding scene objects in the callback passed to TestTrack.Create, then steps the host and
 * compares the camera's position with the car, an earlier position or a wall's face. Stepping must
 * come before the measurement, because the camera moves only as frames run. No state is shared
 * between tests.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Vehicles.Tests;

public class CameraTests
{
    /// <summary>
    /// The callback receives the camera's object while the scene is being built, so a test can
    /// reach cam.Scene and place walls before the first frame runs.
    /// </summary>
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
        // The offset points from car to camera, so a dot product below -3 with the car's forward
        // means more than 3 m behind it, whatever heading the steering has left the car on.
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
        // Exact equality is intended: a disabled camera must not drift at all, not even by a
        // smoothing remainder.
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
        // The edits below reach Apply only because Of hands back the same config object for the
        // same runtime.
        Assert.Same(config, VehicleCameraConfig.Of(t.Host.Runtime));
        config.Distance = 9f;
        config.Height = 4f;
        config.Apply();
        Assert.Equal(9f, Camera(t).Distance);
        Assert.Equal(4f, Camera(t).Height);
        // Distance and height are copied at once, but the camera needs frames to move there, so
        // its real height is measured after three seconds, within half a metre of 4.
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
        // Three different routes toggle the same flag: the direct click, a press on the button's
        // object, then the camera key. The view goes far, near, far, near, so it ends near and the
        // distance check below measures the near view.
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
        // There is nothing to assert: the test passes if the click returns without throwing when
        // no camera exists.
        t.Scene.FindFirst<DashboardButton>()!.Click();
    }

    [Fact]
    public void Shake_RattlesBriefly_ThenSettles()
    {
        using var t = TrackWithCamera();
        // The camera must come to rest first, or its own settling would be mistaken for the shake
        // and the final comparison with this position would fail.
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
        // The other car stands at X 50, so a camera beyond X 40 can only be following that one and
        // not the track's own car.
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
        // The wall's centre is 3 m behind the start, closer than the camera's usual distance, so
        // an unhindered camera would end up behind it. With thickness 0.4 the face towards the car
        // is at Start.Z - 2.8, and the camera must have a greater Z.
        var wallZ = TestTrack.Start.Z - 3f;
        var cam = Camera(t).Transform.Position;
        Assert.True(cam.Z > wallZ + thickness * 0.5f, $"the camera at z {cam.Z:0.00} stays in front of the wall at {wallZ}");
        Assert.True(Vector3.Dot(Camera(t).Transform.Forward, t.CarTransform.Forward) > 0.5f, "and still looks the car's way");
    }

    [Fact]
    public void TriggerBetweenCarAndCamera_DoesNotPullTheCameraIn()
    {
        // Two tracks run the same steps and differ only in the trigger zone, so any gap between
        // their cameras comes from the zone.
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

    public enum WallCase { ReversedIntoAtSpeed, DrivenAlongThenTurnedAway, UTurnBesideIt }

    [Theory]
    [InlineData(WallCase.ReversedIntoAtSpeed)]
    [InlineData(WallCase.DrivenAlongThenTurnedAway)]
    [InlineData(WallCase.UTurnBesideIt)]
    public void NearAWall_TheCameraNeverGoesInsideIt_NotEvenWhenItShakes(WallCase how)
    {
        // A building-sized block: behind the car for the reverse, beside its path (1.5 m off its right side) otherwise.
        var centre = how == WallCase.ReversedIntoAtSpeed ? TestTrack.Start + new Vector3(0, 6, -14f) : TestTrack.Start + new Vector3(-13.5f, 6, 40f);
        // Half of each size gives the near face: for the reverse, -14 + 4 puts it 10 m behind the
        // start; otherwise the block runs from 10 m to 70 m ahead.
        var size = how == WallCase.ReversedIntoAtSpeed ? new Vector3(30, 12, 8) : new Vector3(24, 12, 60);
        using var t = TrackWithCamera(cam => TestTrack.AddStaticBox(cam.Scene, "Block", centre, size, Quaternion.Identity));
        t.Host.StepSeconds(1);
        var deepest = float.MinValue;
        var shaken = false;
        // Each case maps a frame number to an input. At 60 frames a second the car turns away
        // after 2.5 s along the wall, or starts its U-turn after 1.5 s.
        var input = how switch
        {
            WallCase.ReversedIntoAtSpeed => (Func<int, VehicleDriveInput>)(_ => new VehicleDriveInput(0, 1, 0)),
            WallCase.DrivenAlongThenTurnedAway => f => new VehicleDriveInput(1, 0, f > 150 ? 1f : 0f),
            _ => f => new VehicleDriveInput(f < 90 ? 1f : 0.4f, 0, f > 90 ? -1f : 0f),
        };
        for (var f = 0; f < 5 * 60; f++)
        {
            t.Car.ExternalInput = input(f);
            t.Host.Step();
            // Collected over all frames, because a shake may be over before the loop ends.
            shaken |= Camera(t).ShakeRemaining > 0f;
            var p = Camera(t).Transform.Position - centre;
            // Signed depth in the block: half the size minus the distance from the centre,
            // smallest of the three axes. It is positive inside and negative outside; with a half
            // depth of 4, a camera 5 m from the centre along Z gives -1.
            var inside = MathF.Min(MathF.Min(size.X * 0.5f - MathF.Abs(p.X), size.Y * 0.5f - MathF.Abs(p.Y)), size.Z * 0.5f - MathF.Abs(p.Z));
            deepest = MathF.Max(deepest, inside);
        }

        Assert.True(deepest < -0.1f, $"the camera came within {-deepest:0.00} m of the wall's inside (keep 0.1 m for the near plane)");
        // Without a shake the reverse case would not test what its name promises.
        if (how == WallCase.ReversedIntoAtSpeed)
            Assert.True(shaken, "the reverse into the block is a hit that shakes the camera");
    }

    [Fact]
    public void Shake_BesideAWall_DoesNotRattleTheCameraIntoIt()
    {
        // A wall behind the car whose face runs 0.4 m to the right of the camera's line: just outside the margin.
        const float face = 0.4f;
        using var t = TrackWithCamera(cam => TestTrack.AddStaticBox(cam.Scene, "Wall", TestTrack.Start + new Vector3(-face - 1f, 3, -12f),
            new Vector3(2, 6, 12), Quaternion.Identity));
        t.Host.StepSeconds(2);
        // The wall is 2 m wide and centred 1.4 m to the side, so its near face lies 0.4 m from the
        // car's line.
        var faceX = TestTrack.Start.X - face;
        Assert.True(Camera(t).Transform.Position.X > faceX + 0.3f, "the camera sits beside the wall, clear of it");
        Camera(t).Shake(1f);
        var closest = float.MaxValue;
        for (var f = 0; f < 30; f++)
        {
            t.Host.Step();
            // The smallest gap over half a second counts, since a single frame inside the wall
            // would show. Starting about 0.4 m away, the shake may use up roughly 0.25 m towards
            // it.
            closest = MathF.Min(closest, Camera(t).Transform.Position.X - faceX);
        }

        Assert.True(closest >= 0.15f, $"the shaken camera came within {closest:0.00} m of the wall's face");
    }
}
