using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The follow camera of a level scene. When it is created it switches on the vehicle chosen in the garage and
/// puts it on the level's start marker; the package then follows that vehicle.
/// </summary>
public class VehicleCamera : Vehicles.FollowCamera
{
    /// <summary>The scene's vehicles, inactive as built; entry b is the vehicle for "bikeindex" = b.</summary>
    public List<SceneObject> Cars = new();

    /// <summary>Children of "StartLocations"; entry n - 1 is the start of level n.</summary>
    public List<SceneObject> LevelsPositions = new();

    protected override void CreatingPlacement()
    {
        var reportedBike = false;
        var b = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        if (b is >= 0 and <= 6)
        {
            if (b < Cars.Count)
            {
                Cars[b].SetActive(true);
                Target = Cars[b];
            }
            else
            {
                reportedBike = ReportMissingBike(b);
            }
        }

        if (!Settings.Instance(Runtime).StartLocation || Scene.Name.Contains("End", StringComparison.Ordinal))
        {
            if (b is < 0 or > 6)
                Log.Write($"vehicle placement: saved \"bikeindex\" {b} is outside 0..6; no vehicle is switched on");
            return;
        }

        LevelsPositions.Clear();
        var starts = Find("StartLocations");
        if (starts is not null)
            LevelsPositions.AddRange(starts.Children);
        b = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        if (b < 0 || b >= Cars.Count)
        {
            if (!reportedBike)
                ReportMissingBike(b);
            return;
        }

        var car = Cars[b];
        car.SetActive(true);
        var k = LevelOfThisLoad().Played;
        if (k < 1 || k > LevelsPositions.Count)
        {
            Log.Write(starts is null
                ? "vehicle placement: no active \"StartLocations\" object; the vehicle stays where it was built"
                : $"vehicle placement: \"StartLocations\" has {LevelsPositions.Count} markers, none for level {k}; the vehicle stays where it was built");
            return;
        }

        PlaceAt(car, LevelsPositions[k - 1]);
    }

    /// <summary>The level controller's resolved level; a scene without one (free driving) resolves it the same way.</summary>
    private CurrentLevel LevelOfThisLoad() =>
        Scene.FindFirst<GamePlay>() is { IsLevelResolved: true } controller
            ? controller.PlayingLevel
            : CurrentLevel.Of(Runtime);

    private bool ReportMissingBike(int b)
    {
        Log.Write($"vehicle placement: saved \"bikeindex\" {b} has no vehicle (the scene has {Cars.Count})");
        return true;
    }

    /// <summary>Moves the vehicle onto the marker, body included, standing still.</summary>
    private static void PlaceAt(SceneObject car, SceneObject marker)
    {
        var position = marker.Transform.Position;
        var rotation = marker.Transform.Rotation;
        var body = car.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.Teleport(position, rotation);
            return;
        }

        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
    }
}
