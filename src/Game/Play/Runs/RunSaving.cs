using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play.Runs;

/// <summary>Where the Complete panel's "Save run" writes run files; null (no data folder, as in tests) saves nothing.</summary>
public sealed class RunFolder
{
    public string? Path { get; set; }

    public static RunFolder Of(GameRuntime runtime) => runtime.Services.Get<RunFolder>();
}

/// <summary>
/// "Save run" on the Complete panel: the run just finished as a run file in the <see cref="RunFolder"/>, named by its
/// course, level and the time it was saved. The caption says whether it was written.
/// </summary>
public sealed class RunSaving : Component
{
    private const int MaxFilesPerLevel = 999;

    public Text? Caption { get; set; }

    /// <summary>The file last written, null before.</summary>
    public string? SavedPath { get; private set; }

    public void Save()
    {
        var recorder = GetComponent<RunRecorder>();
        if (recorder?.Result is not { } run || recorder.PlayedCourse is not { } course)
            return;
        if (RunFolder.Of(Runtime).Path is not { } folder)
        {
            Say("Not saved");
            Log.Write("run not saved: this game has no folder for run files");
            return;
        }

        var path = "";
        try
        {
            Directory.CreateDirectory(folder);
            // A player's level is named by its id, the hash its run file carries; a course level by course and number.
            var player = GetComponent<GamePlay>()?.PlayerLevel;
            var stem = player is null ? $"{BestTimes.CourseKey(course)}-{recorder.PlayedLevel:00}" : $"level-{player.LevelId[..12]}";
            // Numbered, so a second save never overwrites the first; the name comes from the game, never a file.
            for (var n = 1; n <= MaxFilesPerLevel && (path.Length == 0 || File.Exists(path)); n++)
                path = System.IO.Path.Combine(folder, $"{stem}-{n:000}{RunFile.Extension}");
            if (File.Exists(path))
                throw new IOException($"{MaxFilesPerLevel} runs of this level are already saved there");
            var file = player is null
                ? RunFile.For(course, recorder.PlayedLevel, run.Seconds, run, Engine.Assets.Resources.ContentRoot(Runtime))
                : RunFile.ForPlayerLevel(player, run.Seconds, run);
            File.WriteAllBytes(path, file.Encode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Not saved");
            Log.Write($"run not saved in {folder}: {e.Message}");
            return;
        }

        SavedPath = path;
        Say("Saved");
        Log.Write($"run saved to {path}");
    }

    private void Say(string text)
    {
        if (Caption is not null)
            Caption.Value = text;
    }
}
