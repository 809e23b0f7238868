using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Runs;

/// <summary>
/// A finished run as a file to send to someone (format in the README): a short text header naming the game,
/// the course level and the exact level file it was driven on, then the run's own bytes
/// (<see cref="RecordedRun.Encode"/>). Everything is checked before the run is used; a file that fails any
/// check is refused with one reason.
/// </summary>
public sealed record RunFile(string GameVersion, Course Course, int Level, string LevelHash, int Seed, double Seconds, RecordedRun Run)
{
    /// <summary>The file's first line: what it is.</summary>
    public const string Magic = "gate-rally run";

    /// <summary>The file layout this game writes and the newest it reads.</summary>
    public const int FileVersion = 1;

    /// <summary>Largest file read at all: far above any run a level allows, so a huge file is refused unread.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The header is a few short lines; a longer one is not this game's.</summary>
    private const int MaxHeaderBytes = 1024;

    public const string Extension = ".grrun";

    private static readonly string TooLarge = string.Create(CultureInfo.InvariantCulture, $"it is larger than the {MaxFileBytes} bytes a run file may have");

    /// <summary>The version this game was built as ("1.0.0").</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>SHA-256 of the level file's bytes, lower-case hex: a run only replays on the level it was driven on.</summary>
    public static string HashOfLevel(Course course, int level, string? contentRoot) =>
        Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(CourseInfo.LevelFilePath(course, level, contentRoot))));

    /// <summary>A file for the level's run, driven on the level file in <paramref name="contentRoot"/>.</summary>
    public static RunFile For(Course course, int level, double seconds, RecordedRun run, string? contentRoot) =>
        new(CurrentGameVersion, course, level, HashOfLevel(course, level, contentRoot), run.Seed, seconds, run);

    /// <summary>
    /// A file for a run of a player's level: its course and slot, and as the level's hash its id (the SHA-256 of the
    /// level file's bytes), so the run replays only on that very file.
    /// </summary>
    public static RunFile ForPlayerLevel(PlayerLevelEntry player, double seconds, RecordedRun run) =>
        new(CurrentGameVersion, player.Course, player.Slot, player.LevelId, run.Seed, seconds, run);

    public byte[] Encode()
    {
        var body = Run.Encode();
        var header = string.Create(CultureInfo.InvariantCulture,
            $"{Magic}\nfile {FileVersion}\ngame {GameVersion}\ncourse {BestTimes.CourseKey(Course)}\nlevel {Level}\n" +
            $"level-sha256 {LevelHash}\nseed {Seed}\nseconds {Seconds:R}\nbody {body.Length}\n\n");
        var head = Encoding.ASCII.GetBytes(header);
        var bytes = new byte[head.Length + body.Length];
        head.CopyTo(bytes, 0);
        body.CopyTo(bytes, head.Length);
        return bytes;
    }

    /// <summary>
    /// The run file at <paramref name="path"/>, or null with the reason. At most <see cref="MaxFileBytes"/> are
    /// ever read: the length is checked first, and the read stops past the bound when the file grows meanwhile.
    /// </summary>
    public static RunFile? Read(string path, out string problem)
    {
        var bytes = BoundedFile.Read(path, MaxFileBytes, "run file", out problem);
        if (bytes is null)
            return null;
        return Decode(bytes, out problem);
    }

    /// <summary>The run file in <paramref name="bytes"/>, or null with the reason (its level file is not checked here: <see cref="Matches"/>).</summary>
    public static RunFile? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > MaxFileBytes)
        {
            problem = TooLarge;
            return null;
        }

        var headerEnd = bytes[..Math.Min(bytes.Length, MaxHeaderBytes)].IndexOf("\n\n"u8);
        var magicLength = Magic.Length + 1;
        if (bytes.Length < magicLength || !bytes[..magicLength].SequenceEqual(Encoding.ASCII.GetBytes(Magic + "\n")))
        {
            problem = "it is not a Gate Rally run file";
            return null;
        }

        if (headerEnd < 0)
        {
            problem = "its header is cut short or damaged";
            return null;
        }

        var lines = Encoding.ASCII.GetString(bytes[..headerEnd]).Split('\n');
        string[] keys = ["file", "game", "course", "level", "level-sha256", "seed", "seconds", "body"];
        var values = new string[keys.Length];
        // The version line is read first on its own: a newer layout may have other lines after it.
        if (lines.Length < 2 || !TryValue(lines[1], "file", out var versionText) ||
            !int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
        {
            problem = "its header is damaged (no file version)";
            return null;
        }

        if (version > FileVersion)
        {
            problem = $"it is a run file of version {version}, made by a newer game; this game reads version {FileVersion}";
            return null;
        }

        if (lines.Length != keys.Length + 1)
        {
            problem = "its header is damaged (wrong number of lines)";
            return null;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (!TryValue(lines[i + 1], keys[i], out values[i]))
            {
                problem = $"its header is damaged (line {i + 2} should be '{keys[i]} …')";
                return null;
            }
        }

        Course? course = values[2] switch { "city" => Course.City, "stunt" => Course.Stunt, _ => null };
        if (course is null ||
            !int.TryParse(values[3], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > CourseInfo.LevelCount)
        {
            problem = $"it names no level of this game ({values[2]} {values[3]})";
            return null;
        }

        if (values[4].Length != 64 || !values[4].All(Uri.IsHexDigit))
        {
            problem = "its header is damaged (level-sha256)";
            return null;
        }

        if (!int.TryParse(values[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ||
            !double.TryParse(values[6], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
            !double.IsFinite(seconds) || seconds <= 0 || seconds > BestTimes.LongestSeconds ||
            !int.TryParse(values[7], NumberStyles.None, CultureInfo.InvariantCulture, out var bodyLength))
        {
            problem = "its header is damaged (seed, seconds or body)";
            return null;
        }

        var body = bytes[(headerEnd + 2)..];
        if (body.Length != bodyLength)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"it is cut short or damaged: its run should be {bodyLength} bytes, it holds {body.Length}");
            return null;
        }

        // The run's own decoder bounds every count it holds before it makes anything from it.
        var run = RecordedRun.Decode(body.ToArray(), out var runProblem);
        if (run is null)
        {
            problem = $"its run is damaged: {runProblem}";
            return null;
        }

        if (run.Seed != seed)
        {
            problem = "its run is damaged: its seed differs from the header's";
            return null;
        }

        return new RunFile(values[1], course.Value, level, values[4].ToLowerInvariant(), seed, seconds, run);
    }

    /// <summary>Whether the run was driven on the level file this game has; otherwise the reason.</summary>
    public bool Matches(string? contentRoot, out string problem)
    {
        problem = "";
        if (HashOfLevel(Course, Level, contentRoot) == LevelHash)
            return true;
        problem = $"it was driven on another version of {CourseInfo.SceneName(Course)} level {Level} (its level file differs from this game's)";
        return false;
    }

    private static bool TryValue(string line, string key, out string value)
    {
        value = "";
        if (!line.StartsWith(key + " ", StringComparison.Ordinal) || line.Length == key.Length + 1)
            return false;
        value = line[(key.Length + 1)..];
        return value.All(c => c > ' ' && c < 127);
    }
}

/// <summary>
/// Runs imported for this session (<c>--import</c>): the ghost of their level, in place of the player's own best.
/// The player's best times are never touched.
/// </summary>
public sealed class ImportedGhosts
{
    private readonly Dictionary<(Course, int), RecordedRun> runs = new();
    private readonly Dictionary<string, RecordedRun> playerRuns = new(StringComparer.Ordinal);

    public static ImportedGhosts Of(GameRuntime runtime) => runtime.Services.Get<ImportedGhosts>();

    public void Set(Course course, int level, RecordedRun run)
    {
        lock (runs)
            runs[(course, level)] = run;
    }

    public RecordedRun? Of(Course course, int level)
    {
        lock (runs)
            return runs.GetValueOrDefault((course, level));
    }

    /// <summary>A run to race on the player's level with this id, in place of the player's own best there.</summary>
    public void SetForPlayerLevel(string levelId, RecordedRun run)
    {
        lock (runs)
            playerRuns[levelId] = run;
    }

    public RecordedRun? OfPlayerLevel(string levelId)
    {
        lock (runs)
            return playerRuns.GetValueOrDefault(levelId);
    }
}
