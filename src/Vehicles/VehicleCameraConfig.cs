using GateRally.Engine;

namespace GateRally.Vehicles;

/// <summary>
/// The camera distance and height the player chose, shared by every scene of the running game (one per
/// runtime); <see cref="Apply"/> hands them to the current scene's camera.
/// </summary>
public sealed class VehicleCameraConfig
{
    private VehicleCameraConfig() { }

    /// <summary>The current runtime's camera choice, made with the defaults on first use.</summary>
    public static VehicleCameraConfig Instance => GameRuntime.Current.Services.Get(static () => new VehicleCameraConfig());

    /// <summary>Metres behind the vehicle.</summary>
    public float Distance { get; set; } = 6f;

    /// <summary>Metres above the vehicle.</summary>
    public float Height { get; set; } = 2.5f;

    /// <summary>Copies distance and height to the first vehicle camera of the current scene, when there is one.</summary>
    public void Apply()
    {
        var camera = GameRuntime.CurrentOrNull?.Scene.FindFirst<FollowCamera>();
        if (camera is null)
            return;
        camera.Distance = Distance;
        camera.Height = Height;
    }
}
