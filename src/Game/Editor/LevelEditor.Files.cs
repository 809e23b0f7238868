using System.Text;
using System.Text.Json;
using GateRally.Engine.Assets;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>The file <see cref="Save"/> last wrote (or the level was opened from); a later save replaces it.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>
    /// Saves the level: verified, as a playable level in the player's levels folder with its author time;
    /// otherwise as a draft in its drafts/ folder, which plays nowhere until it is verified and saved again.
    /// </summary>
    public void Save()
    {
        var file = Document.ToFile(out var problem);
        if (file is null)
        {
            Say("Cannot save: " + problem);
            return;
        }

        file.Course = Document.Course == Core.Course.Stunt ? "stunt" : "city";
        file.Time = Document.LevelTime;
        var playable = Verified;
        file.AuthorTime = playable ? Document.AuthorTime : null;
        string levels, path;
        try
        {
            // A data folder that cannot take the file (read-only, a file where the folder goes) is said, not thrown.
            levels = PlayerLevels.Folder(Runtime);
            var folder = playable ? levels : Path.Combine(levels, DraftsFolder);
            Directory.CreateDirectory(folder);
            path = SavedPath is { } old && Path.GetDirectoryName(old) == folder ? old : FreeName(folder, Document.Title);
            LevelLoader.Write(file, path);
            if (playable)
                _ = LevelLoader.ReadPlayerLevel(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException or InvalidOperationException)
        {
            Say("Could not save: " + e.Message);
            return;
        }

        // Verified now: the draft it was is gone, so the level is in one place only.
        if (playable && SavedPath is { } draft && draft != path && Path.GetDirectoryName(draft) == Path.Combine(levels, DraftsFolder))
            File.Delete(draft);
        SavedPath = path;
        savedVersion = Document.Version;
        Log.Write($"editor: saved {(playable ? "playable level" : "draft")} {path}");
        Say(playable
            ? $"Saved {Path.GetFileName(path)}: playable from My Levels"
            : $"Saved {Path.GetFileName(path)} as a draft (not verified{(LastVerify is { Passed: false } v && v.DocumentVersion == Document.Version ? ": " + v.Reason : "")})");
    }

    /// <summary>
    /// Opens one of the player's level files to edit in place: a saved level comes in verified (its author time
    /// is from its verify drive), a draft as it was left. A file that cannot be read is refused with the reason.
    /// </summary>
    public void OpenOwn(string path)
    {
        LevelFile? file;
        try
        {
            var bytes = Engine.Storage.BoundedFile.Read(path, LevelLoader.MaxPlayerFileBytes, "level file", out var problem)
                        ?? throw new AssetException(problem);
            file = JsonSerializer.Deserialize<LevelFile>(bytes, Resources.JsonOptions) ?? throw new AssetException("the file holds no level");
        }
        catch (Exception e) when (e is AssetException or JsonException or IOException or UnauthorizedAccessException)
        {
            Say($"Cannot open {Path.GetFileName(path)}: {e.Message}");
            return;
        }

        var document = LevelDocument.From(file, file.Time);
        document.Course = file.Course == "stunt" ? Core.Course.Stunt : Core.Course.City;
        var draft = Path.GetFileName(Path.GetDirectoryName(path)) == DraftsFolder;
        Open(document, $"Opened {Path.GetFileName(path)}{(draft ? " (a draft)" : "")}");
        SavedPath = path;
        if (!draft && file.AuthorTime is { } author)
            LastVerify = new VerifyResult(true, author, "", document.Version);
        Stamp++;
    }

    /// <summary>The player levels folder's subfolder for levels not yet verified.</summary>
    public const string DraftsFolder = "drafts";

    /// <summary>A file name from the title (letters, digits and dashes only, so no title can lead out of the folder), numbered past any taken.</summary>
    public static string FreeName(string folder, string title)
    {
        var stem = new StringBuilder();
        foreach (var c in title.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                stem.Append(c);
            else if (stem.Length > 0 && stem[^1] != '-')
                stem.Append('-');
            if (stem.Length >= 40)
                break;
        }

        var name = stem.ToString().Trim('-');
        if (name.Length == 0)
            name = "level";
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + PlayerLevels.Extension);
            if (!File.Exists(path))
                return path;
        }
    }
}
