using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles;

/// <summary>
/// The camera distance, height and field of view the player chose, shared by every scene of the running game
/// (one per runtime); <see cref="Apply"/> hands them to the camera of its own runtime's scene, and every
/// follow camera takes them when it is created.
/// </summary>
public sealed class VehicleCameraConfig
{
    // The runtime this choice belongs to, whose scene Apply reaches.
    private GameRuntime? runtime;

    private VehicleCameraConfig() { }

    /// <summary><paramref name="runtime"/>'s camera choice, made with the defaults on first use.</summary>
    public static VehicleCameraConfig Of(GameRuntime runtime)
    {
        var config = runtime.Services.Get(static () => new VehicleCameraConfig());
        config.runtime ??= runtime;
        return config;
    }

    /// <summary>Metres behind the vehicle.</summary>
    public float Distance { get; set; } = 6f;

    /// <summary>Metres above the vehicle.</summary>
    public float Height { get; set; } = 2.5f;

    /// <summary>Vertical field of view of the follow camera, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Copies distance and height to the first vehicle camera of its runtime's loaded scene, when there is one.</summary>
    public void Apply()
    {
        var camera = runtime?.Scene.FindFirst<FollowCamera>();
        if (camera is not null)
            ApplyTo(camera);
    }

    public void ApplyTo(FollowCamera camera)
    {
        camera.Distance = Distance;
        camera.Height = Height;
        if (camera.GetComponent<CameraView>() is { } view)
            view.FieldOfView = FieldOfView;
    }
}
