using System.Globalization;
using System.Text;
using System.Text.Json;
using GateRally.Engine.Assets;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    private Task<VerifyResult>? verifying;
    private CancellationTokenSource? verifyCancel;
    private float verifyProgress;
    private float verifySeconds;
    private int shownProgress = -1;

    /// <summary>The last verify drive that ended, for the level as it stood then.</summary>
    public VerifyResult? LastVerify { get; private set; }

    public bool Verifying => verifying is not null;

    /// <summary>The verify drive running now (null when none), for a caller that waits for it.</summary>
    public Task<VerifyResult>? VerifyTask => verifying;

    /// <summary>0..1 of the road the verify driver has covered; read while <see cref="Verifying"/>.</summary>
    public float VerifyProgress => Volatile.Read(ref verifyProgress);

    /// <summary>The level as it stands was verified: it may be saved as playable.</summary>
    public bool Verified => LastVerify is { Passed: true } v && v.DocumentVersion == Document.Version;

    /// <summary>The file <see cref="Save"/> last wrote (or the level was opened from); a later save replaces it.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>
    /// The document as a level file and as the game reads one, through the same checks a saved file meets;
    /// null with the reason (without a path: there is none yet) when it is not a level yet.
    /// </summary>
    public (LevelFile File, byte[] Bytes, CourseLevel Level)? TryLevel(out string problem)
    {
        var file = Document.ToFile(out problem);
        if (file is null)
            return null;
        file.Course = Document.Course == Core.Course.Stunt ? "stunt" : "city";
        file.Time = Document.LevelTime;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(file, Resources.JsonOptions);
        try
        {
            return (file, bytes, LevelLoader.ParsePlayerLevel(bytes, Document.Title));
        }
        catch (AssetException e)
        {
            problem = e.Message.StartsWith(Document.Title + ": ", StringComparison.Ordinal) ? e.Message[(Document.Title.Length + 2)..] : e.Message;
            return null;
        }
    }

    /// <summary>Drives the level on a worker with the keyboard driver; the editor keeps drawing and shows how far it got.</summary>
    public void Verify()
    {
        if (verifying is not null)
        {
            Say("A verify drive is running already");
            return;
        }

        if (TryLevel(out var problem) is not { } made)
        {
            Say("Cannot verify: " + problem);
            return;
        }

        var version = Document.Version;
        var content = Resources.ContentRoot(Runtime);
        verifyCancel = new CancellationTokenSource();
        var cancel = verifyCancel.Token;
        Volatile.Write(ref verifyProgress, 0f);
        verifySeconds = 0f;
        shownProgress = -1;
        // The drive's game has a scene list of its own, copied here on the game's thread.
        var scenes = Runtime.SceneList.Copy();
        VerifyResult Drive() => LevelVerify.Drive(scenes, made.Level, version, content, p => Volatile.Write(ref verifyProgress, p), cancel);
        // A game stepped frame by frame (headless, scripted) verifies at once, so a script's next frame sees the
        // result; the window's game drives on a worker and keeps drawing.
        verifying = Runtime.LoadMode == Engine.LoadMode.Stepped ? Task.FromResult(Drive()) : Task.Run(Drive, cancel);
        Say("Verifying: the driver sets off");
        VerifyWork();
    }

    /// <summary>Stops a verify drive that is no longer wanted (a new level opened, the scene left); its result is dropped.</summary>
    public void CancelVerify()
    {
        verifyCancel?.Cancel();
        verifying = null;
        verifyCancel = null;
    }

    protected override void Destroyed() => CancelVerify();

    private void VerifyWork()
    {
        if (verifying is not { } task)
            return;
        verifySeconds += Clock.UnscaledDelta;
        if (!task.IsCompleted)
        {
            // The line changes once per percent, not every frame.
            var percent = (int)(VerifyProgress * 100f);
            if (percent != shownProgress)
            {
                shownProgress = percent;
                Say(string.Create(CultureInfo.InvariantCulture, $"Verifying: {percent} % of the road driven"));
            }

            return;
        }

        verifying = null;
        verifyCancel = null;
        if (task.IsFaulted || task.IsCanceled)
        {
            Say("The verify drive stopped: " + (task.Exception?.InnerException?.Message ?? "cancelled"));
            Log.Write($"editor: verify failed: {task.Exception}");
            return;
        }

        var result = task.Result;
        if (result.DocumentVersion != Document.Version)
        {
            Say("The level changed during the verify drive: verify it again");
            return;
        }

        LastVerify = result;
        if (result.Passed)
        {
            Document.AuthorTime = result.AuthorTime;
            Say(string.Create(CultureInfo.InvariantCulture, $"Verified: the driver finished in {result.AuthorTime:0.00} s, now the author time. Save makes it playable"));
        }
        else
        {
            Say("Not verified: " + result.Reason);
        }

        Stamp++;
    }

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
        var levels = PlayerLevels.Folder(Runtime);
        var folder = playable ? levels : Path.Combine(levels, DraftsFolder);
        Directory.CreateDirectory(folder);
        var path = SavedPath is { } old && Path.GetDirectoryName(old) == folder ? old : FreeName(folder, Document.Title);
        try
        {
            LevelLoader.Write(file, path);
            if (playable)
                _ = LevelLoader.ReadPlayerLevel(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException)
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
