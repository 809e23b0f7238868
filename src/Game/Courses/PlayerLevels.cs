using System.Numerics;
using System.Security.Cryptography;
using GateRally.Engine;

namespace GateRally.Game.Courses;

/// <summary>Where the player's own levels live, and the id their times are kept under.</summary>
public static class PlayerLevels
{
    /// <summary>The extension of a level file, shipped or the player's.</summary>
    public const string Extension = ".json";

    /// <summary>
    /// <c>levels/</c> in the game's data folder (<c>$XDG_DATA_HOME/gate-rally/levels/</c>), made when missing; a
    /// game without a data folder of its own has none.
    /// </summary>
    public static string Folder(GameRuntime runtime)
    {
        var data = runtime.DataFolder ?? throw new InvalidOperationException("this game has no data folder for player levels");
        var folder = Path.Combine(data, "levels");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The level's id: SHA-256 of the file's bytes, 64 lower-case hex digits. A level edited is a new level with
    /// fresh times; a copy of the same file, imported or not, shares its times.
    /// </summary>
    public static string IdOf(ReadOnlySpan<byte> fileBytes) => Convert.ToHexStringLower(SHA256.HashData(fileBytes));

    /// <summary>Whether <paramref name="text"/> has the shape of a level id.</summary>
    public static bool IsId(string text) => text.Length == 64 && text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>
    /// The level as driven from its <paramref name="fromGate"/>-th gate (1-based): the car stands on that gate
    /// facing along the route, and the gates still to pass are those after it. 0 is the level as it is.
    /// </summary>
    public static CourseLevel FromGate(CourseLevel level, int fromGate)
    {
        if (fromGate < 0 || fromGate > level.Gates.Count)
            throw new ArgumentOutOfRangeException(nameof(fromGate), fromGate, $"the level has {level.Gates.Count} gates");
        if (fromGate == 0)
            return level;
        var at = level.Gates[fromGate - 1];
        var spot = level.Route.PointAt(at);
        return new CourseLevel
        {
            Course = level.Course,
            Number = level.Number,
            Title = level.Title,
            SourcePath = level.SourcePath,
            RoadWidth = level.RoadWidth,
            StartPosition = new Vector3(spot.X, 0f, spot.Z),
            StartYaw = level.Route.YawAt(at),
            Route = level.Route,
            Gates = level.Gates.Skip(fromGate).ToArray(),
            Finish = level.Finish,
            Props = level.Props,
            AuthorTime = level.AuthorTime,
            TimeLimit = level.TimeLimit,
            IsPlayerLevel = level.IsPlayerLevel,
        };
    }
}
