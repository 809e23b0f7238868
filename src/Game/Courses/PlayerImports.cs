using System.Text;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Courses;

/// <summary>What taking in one file came to: whether it was kept, and the one line the log and the notice show.</summary>
/// <param name="Kept">Where the file's copy now is (in the levels folder or with the kept runs); null when refused.</param>
public sealed record ImportResult(bool Accepted, string Message, string? Kept = null, RunFile? Run = null);

/// <summary>
/// Takes in files someone sent: a level file or a run file, told apart by what the file holds, never by its name.
/// A level is checked and copied into the levels folder; a run must be of a level this game has (a course level
/// as this game has it, or one of the player's levels) and is kept with the imported runs. Nothing in a file can
/// make this read more than <see cref="MaxFileBytes"/>, and a refusal is a reason, never an exception.
/// </summary>
public static partial class PlayerImports
{
    /// <summary>Largest file taken in at all: the larger of the two kinds' bounds.</summary>
    public static readonly int MaxFileBytes = Math.Max(RunFile.MaxFileBytes, LevelLoader.MaxPlayerFileBytes);

    /// <summary>Most kept runs listed: each is held decoded (a long run is megabytes), so the list stops here.</summary>
    public const int MaxKeptRunsListed = 50;

    /// <summary>Most files taken in from the import folder at one start; the rest wait for the next.</summary>
    public const int MaxPerStart = 100;

    /// <summary>Names made for a copy: "name", "name-2" … up to this; past it the copy is refused.</summary>
    private const int MaxCopies = 999;

    /// <summary><c>imports/runs/</c> in the data folder: the run files taken in, kept to race or watch.</summary>
    public static string RunsFolder(GameRuntime runtime) => DataPath(runtime, "imports", "runs");

    /// <summary><c>import/</c> in the data folder: files put there are taken in at the next start.</summary>
    public static string WatchedFolder(GameRuntime runtime) => DataPath(runtime, "import");

    /// <summary><c>imported/</c> in the data folder: where files of the import folder go once taken in (refused ones under <c>refused/</c>).</summary>
    public static string DoneFolder(GameRuntime runtime) => DataPath(runtime, "imported");

    /// <summary>Reads and takes in one file.</summary>
    public static ImportResult Import(GameRuntime runtime, string path) => Import(runtime, path, new List<PlayerLevelListing>(PlayerLevelShelf.Scan(runtime)));

    private static ImportResult Import(GameRuntime runtime, string path, List<PlayerLevelListing> levels)
    {
        var name = Path.GetFileName(path);
        var bytes = BoundedFile.Read(path, MaxFileBytes, "level or run file", out var problem);
        return bytes is null ? Refused(name, problem) : Import(runtime, bytes, name, levels);
    }

    /// <summary>Takes in a file's bytes, <paramref name="name"/> being the name it came with (for messages and the copy's name).</summary>
    public static ImportResult Import(GameRuntime runtime, byte[] bytes, string name) =>
        Import(runtime, bytes, name, new List<PlayerLevelListing>(PlayerLevelShelf.Scan(runtime)));

    /// <summary><paramref name="levels"/>: the levels folder as listed once for a whole batch of files, kept up to date as levels come in.</summary>
    private static ImportResult Import(GameRuntime runtime, byte[] bytes, string name, List<PlayerLevelListing> levels)
    {
        if (IsRunFile(bytes))
            return ImportRun(runtime, bytes, name, levels);
        if (IsLevelFile(bytes))
            return ImportLevel(runtime, bytes, name, levels);
        return Refused(name, "it is neither a level file nor a run file of this game");
    }

    /// <summary>
    /// Takes in every file of the import folder (made when missing), moving each to <see cref="DoneFolder"/>, or
    /// its <c>refused/</c> when refused, so it is not taken again. One result per file: by name, run files last.
    /// </summary>
    public static IReadOnlyList<ImportResult> TakeInFolder(GameRuntime runtime)
    {
        var watched = WatchedFolder(runtime);
        Directory.CreateDirectory(watched);
        var results = new List<ImportResult>();
        var levels = new List<PlayerLevelListing>(PlayerLevelShelf.Scan(runtime));
        // Run files last, so a level and a run of it put there together both come in.
        var paths = Directory.EnumerateFiles(watched).Take(MaxPerStart)
            .OrderBy(p => p.EndsWith(RunFile.Extension, StringComparison.OrdinalIgnoreCase)).ThenBy(p => p, StringComparer.Ordinal).ToList();
        foreach (var path in paths)
        {
            var result = Import(runtime, path, levels);
            results.Add(result);
            var done = result.Accepted ? DoneFolder(runtime) : Path.Combine(DoneFolder(runtime), "refused");
            try
            {
                Directory.CreateDirectory(done);
                File.Move(path, FreeName(done, Path.GetFileName(path)) ?? throw new IOException("no free name for it"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Write($"import: {Path.GetFileName(path)} could not be moved out of {watched}: {e.Message}");
            }
        }

        foreach (var result in results)
            runtime.Log.Write("import: " + result.Message);
        return results;
    }

    /// <summary>The run files kept in <see cref="RunsFolder"/>, each read and checked against this game's levels.</summary>
    public static IReadOnlyList<KeptRun> KeptRuns(GameRuntime runtime)
    {
        var folder = RunsFolder(runtime);
        if (!Directory.Exists(folder))
            return [];
        var levels = PlayerLevelShelf.Scan(runtime);
        var runs = new List<KeptRun>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + RunFile.Extension).Order(StringComparer.Ordinal).Take(MaxKeptRunsListed))
        {
            var file = RunFile.Read(path, out var problem);
            var target = file is null ? null : TargetOf(runtime, file, levels, out problem);
            runs.Add(new KeptRun(path, file, target, file is null || target is null ? problem : null));
        }

        return runs;
    }

    private static ImportResult ImportLevel(GameRuntime runtime, byte[] bytes, string name, List<PlayerLevelListing> levels)
    {
        CourseLevel level;
        try
        {
            level = LevelLoader.ParsePlayerLevel(bytes, name);
        }
        catch (AssetException e)
        {
            return Refused(name, PlayerLevelShelf.Reason(e.Message, name));
        }

        var id = PlayerLevels.IdOf(bytes);
        if (levels.FirstOrDefault(l => l.Id == id) is { } present)
            return new ImportResult(true, $"{name}: \"{present.Title}\" is in My Levels already (as {present.FileName})", present.Path);
        var result = Keep(PlayerLevels.Folder(runtime), SafeStem(level.Title, "level") + PlayerLevels.Extension, bytes, name,
            kept => $"{name}: level \"{level.Title}\" added to My Levels as {Path.GetFileName(kept)}");
        if (result.Kept is { } path)
            levels.Add(new PlayerLevelListing(path, id, level, null));
        return result;
    }

    private static ImportResult ImportRun(GameRuntime runtime, byte[] bytes, string name, List<PlayerLevelListing> levels)
    {
        var file = RunFile.Decode(bytes, out var problem);
        if (file is null)
            return Refused(name, problem);
        if (TargetOf(runtime, file, levels, out problem) is not { } target)
            return Refused(name, problem);
        var folder = RunsFolder(runtime);
        var id = PlayerLevels.IdOf(bytes);
        if (Directory.Exists(folder) &&
            Directory.EnumerateFiles(folder, "*" + RunFile.Extension).FirstOrDefault(p => SameBytes(p, id)) is { } same)
            return new ImportResult(true, $"{name}: this run of {target.Title} is kept already (as {Path.GetFileName(same)})", same, file);
        var result = Keep(folder, SafeStem(Path.GetFileNameWithoutExtension(name), "run") + RunFile.Extension, bytes, name,
            kept => $"{name}: run of {target.Title} ({BestTimes.Format(file.Seconds)}) kept to race or watch as {Path.GetFileName(kept)}");
        return result with { Run = file };
    }

    /// <summary>
    /// The level a run was driven on: the course level when its hash is this game's file of it, else the player's
    /// level whose id is that hash; null with the reason when there is neither.
    /// </summary>
    public static RunTarget? TargetOf(GameRuntime runtime, RunFile file, IReadOnlyList<PlayerLevelListing> levels, out string problem) =>
        TargetOf(Resources.ContentRoot(runtime), file, levels, out problem);

    /// <summary>As <see cref="TargetOf(GameRuntime, RunFile, IReadOnlyList{PlayerLevelListing}, out string)"/>, for the shipped levels in <paramref name="contentRoot"/> (null: the program's own).</summary>
    public static RunTarget? TargetOf(string? contentRoot, RunFile file, IReadOnlyList<PlayerLevelListing> levels, out string problem)
    {
        if (file.Matches(contentRoot, out problem))
            return new RunTarget(file.Course, file.Level, null, $"{CourseInfo.SceneName(file.Course)} level {file.Level}");
        if (levels.FirstOrDefault(l => l.Id == file.LevelHash && l.Level is not null) is { Level: { } level } listing)
        {
            if (level.Course != file.Course || level.Number != file.Level)
            {
                problem = $"it names {BestTimes.CourseKey(file.Course)} {file.Level} for \"{level.Title}\", which plays as {BestTimes.CourseKey(level.Course)} {level.Number}";
                return null;
            }

            problem = "";
            return new RunTarget(file.Course, file.Level, listing, $"\"{level.Title}\"");
        }

        problem = $"it was driven on a level this game does not have (not this game's {CourseInfo.SceneName(file.Course)} level {file.Level}, nor one of My Levels)";
        return null;
    }

    /// <summary>Writes the bytes under a free name in the folder (never over another file), with the message <paramref name="said"/> makes.</summary>
    private static ImportResult Keep(string folder, string wanted, byte[] bytes, string name, Func<string, string> said)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (FreeName(folder, wanted) is not { } path)
                return Refused(name, $"{MaxCopies} files named like it are there already");
            // Whole or not at all, as every file the game writes: a crash leaves no half of it in the folder.
            var temporary = path + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: false);
            return new ImportResult(true, said(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(name, $"it could not be copied into {folder} ({e.Message})");
        }
    }

    /// <summary>"name.ext", else "name-2.ext" … the first name no file has; null past <see cref="MaxCopies"/>.</summary>
    private static string? FreeName(string folder, string wanted)
    {
        var stem = Path.GetFileNameWithoutExtension(wanted);
        var extension = Path.GetExtension(wanted);
        for (var n = 1; n <= MaxCopies; n++)
        {
            var path = Path.Combine(folder, n == 1 ? wanted : $"{stem}-{n}{extension}");
            if (!File.Exists(path) && !Directory.Exists(path))
                return path;
        }

        return null;
    }

    /// <summary>A file name made from outside text: letters, digits, '-' and '_' only (no path, no dot file), at most 40 characters.</summary>
    internal static string SafeStem(string text, string fallback)
    {
        var builder = new StringBuilder();
        foreach (var c in text)
        {
            if (builder.Length >= 40)
                break;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                builder.Append(char.ToLowerInvariant(c));
            else if (c == ' ')
                builder.Append('-');
        }

        var stem = builder.ToString().Trim('-');
        return stem.Length == 0 ? fallback : stem;
    }

    private static bool SameBytes(string path, string id) =>
        BoundedFile.Read(path, MaxFileBytes, "run file", out _) is { } held && PlayerLevels.IdOf(held) == id;

    public static bool IsRunFile(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Encoding.ASCII.GetBytes(RunFile.Magic + "\n"));

    // JSON of a level starts with its object, after any white space or a byte-order mark.
    public static bool IsLevelFile(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        foreach (var b in bytes)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                continue;
            return b == (byte)'{';
        }

        return false;
    }

    private static ImportResult Refused(string name, string problem) => new(false, $"{name} refused: {problem}");

    private static string DataPath(GameRuntime runtime, params string[] parts) =>
        Path.Combine([runtime.DataFolder ?? throw new InvalidOperationException("this game has no data folder for imports"), .. parts]);
}

/// <summary>The level a run was driven on: a course level (<see cref="PlayerLevel"/> null) or one of the player's.</summary>
public sealed record RunTarget(Course Course, int Level, PlayerLevelListing? PlayerLevel, string Title);

/// <summary>A run file kept with the imported runs: the run and its level when it reads and matches, else the reason.</summary>
public sealed record KeptRun(string Path, RunFile? File, RunTarget? Target, string? Problem);
