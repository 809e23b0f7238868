using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Play.Runs;

namespace GateRally.Desktop;

/// <summary>
/// The file <c>--import</c> names, checked before anything opens: a level file (told by its content) that passes its
/// checks, or a run file of a level this game has (a course level, or one of the player's levels by its id). Once
/// the game runs, a level is copied into My Levels, and a run is kept with the imported runs and raced this session.
/// </summary>
internal sealed class CommandLineImport
{
    private readonly string path;
    private readonly byte[] bytes;
    private readonly RunFile? run;
    private readonly RunTarget? target;

    private CommandLineImport(string path, byte[] bytes, RunFile? run, RunTarget? target)
    {
        this.path = path;
        this.bytes = bytes;
        this.run = run;
        this.target = target;
    }

    public static CommandLineImport? Check(string path, string levelsFolder, string? contentRoot, out string problem)
    {
        var bytes = BoundedFile.Read(path, PlayerImports.MaxFileBytes, "level or run file", out problem);
        if (bytes is null)
            return null;
        if (PlayerImports.IsLevelFile(bytes))
        {
            try
            {
                LevelLoader.ParsePlayerLevel(bytes, path);
            }
            catch (AssetException e)
            {
                problem = PlayerLevelShelf.Reason(e.Message, path);
                return null;
            }

            return new CommandLineImport(path, bytes, null, null);
        }

        // Anything else is read as a run file, whose reader says what is wrong with it.
        var run = RunFile.Decode(bytes, out problem);
        if (run is null)
            return null;
        var target = PlayerImports.TargetOf(contentRoot, run, PlayerLevelShelf.Scan(levelsFolder), out problem);
        return target is null ? null : new CommandLineImport(path, bytes, run, target);
    }

    /// <summary>In the running game: the level into My Levels, or the run kept and made the ghost of its level.</summary>
    public void TakeIn(GameRuntime runtime)
    {
        if (run is { } file && target is { } level)
        {
            if (level.PlayerLevel is { Id: { } id })
                ImportedGhosts.Of(runtime).SetForPlayerLevel(id, file.Run);
            else
                ImportedGhosts.Of(runtime).Set(file.Course, file.Level, file.Run);
            var ghost = level.PlayerLevel is null ? $"{CourseInfo.SceneName(file.Course)} level {file.Level}" : level.Title;
            runtime.Log.Write($"imported {path}: the ghost of {ghost} is its run of {BestTimes.Format(file.Seconds)} (game {file.GameVersion})");
        }

        var result = PlayerImports.Import(runtime, bytes, Path.GetFileName(path));
        runtime.Log.Write("import: " + result.Message);
        if (run is null)
            ImportNotices.Of(runtime).Pending = result.Message;
    }
}
