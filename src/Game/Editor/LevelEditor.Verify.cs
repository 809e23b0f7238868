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
}
