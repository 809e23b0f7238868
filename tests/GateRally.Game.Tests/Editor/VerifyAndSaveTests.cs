/*
 * Exercises the level editor from an open level to the file it writes, or declines to write. Each
 * editor test makes its own EditorRig, nearly always opens the straight level, then acts through
 * keys, clicks or direct calls on the editor. Verify settles whether the level counts as verified,
 * and Save reads that state to choose between the levels folder and the drafts folder inside it.
 * The outcome is read from Status, SavedPath, Verified, the document's AuthorTime and the folders
 * on disk. The last test needs no rig, as it only checks how a title becomes a file name.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Editor;

namespace GateRally.Game.Tests.Editor;

/// <summary>
/// Verify drives the level with the keyboard driver; only a level it finishes in time is saved as playable,
/// with the drive's time as its author time; anything else is saved as a draft and the reason is shown.
/// </summary>
public sealed class VerifyAndSaveTests
{
    [Fact]
    public void LevelBuiltInCode_Verified_IsSavedPlayable_WithTheDrivesAuthorTime()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();

        rig.Key("F6");
        Assert.True(rig.Editor.Verified, rig.Editor.Status);
        // Taken before the save, so that the comparison with the file below shows the same time
        // went through writing and reading unchanged.
        var author = rig.Document.AuthorTime!.Value;
        Assert.InRange(author, 5, 60);
        Assert.StartsWith("Verified", rig.Editor.Status);

        rig.Host.Press(rig.Host.Scene.Find("Save")!);

        var path = Path.Combine(rig.LevelsFolder, "straight.json");
        Assert.Equal(path, rig.Editor.SavedPath);
        var saved = LevelLoader.ReadPlayerLevel(path);
        Assert.Equal(author, saved.AuthorTime);
        Assert.Equal(60, saved.TimeLimit);
        Assert.Equal(3, saved.Gates.Count);
        Assert.Equal(3, saved.Props.Count(p => p.Kind == "coin"));
        // Enumerating a missing folder throws, so the existence check has to come first; a drafts
        // folder that is absent or empty is equally fine.
        Assert.False(Directory.Exists(Path.Combine(rig.LevelsFolder, LevelEditor.DraftsFolder)) &&
                     Directory.EnumerateFiles(Path.Combine(rig.LevelsFolder, LevelEditor.DraftsFolder)).Any(), "a verified level is no draft");
    }

    /// <summary>
    /// Each row holds a label for failure messages, a change that spoils the straight level, and a
    /// fragment expected in the status. The rows cover separate ways to fail: the clock running
    /// out, the driver failing on the road, and a level rejected for its missing gates.
    /// </summary>
    public static TheoryData<string, Action<LevelDocument>, string> Failing => new()
    {
        { "too little time", d => d.LevelTime = 10, "did not reach the finish within the level time of 10 s" },
        {
            "water across the road", d => d.Props.Add(new PropEntry { Kind = "water", At = 100, Offset = 0, Length = 40, Width = 40 }),
            "the driver failed the level"
        },
        { "no gates", d => d.Gates.Clear(), "'gates' has 0 checkpoint gate(s)" },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void LevelTheDriverCannotFinish_IsNotVerified_ShowsWhy_AndSavesAsADraft(string what, Action<LevelDocument> spoil, string reason)
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        // Spoiled directly in the document before Verify runs, so the drive is made on the broken
        // level.
        spoil(rig.Document);

        rig.Editor.Verify();
        rig.Host.Step();

        Assert.False(rig.Editor.Verified, what);
        Assert.Contains(reason, rig.Editor.Status);
        // Save is still allowed after a failed verify; it only changes the destination, which is
        // why both the draft path and the absence of a playable file are checked.
        rig.Editor.Save();
        var draft = Path.Combine(rig.LevelsFolder, LevelEditor.DraftsFolder, "straight.json");
        Assert.Equal(draft, rig.Editor.SavedPath);
        Assert.False(File.Exists(Path.Combine(rig.LevelsFolder, "straight.json")), $"{what}: an unverified level is not playable");
        Assert.Contains("as a draft", rig.Editor.Status);
    }

    public static TheoryData<string> PropKinds => new(PropCatalogue.Kinds.Select(k => k.Kind));

    [Theory]
    [MemberData(nameof(PropKinds))]
    public void EveryPropTheToolPlaces_MakesALevelTheGameLoadsAndBuilds(string kind)
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        // The kind's position in the catalogue is the argument here, so the case relies on a fresh
        // rig whose tool has not been moved yet. The check on the last prop confirms the right
        // kind was placed before the level is judged.
        rig.Editor.NextPropKind(PropCatalogue.Kinds.ToList().FindIndex(k => k.Kind == kind));
        rig.Click(new Vector2(-6, 100)); // clear of the coins at 60, 120 and 180 m
        Assert.Equal(kind, rig.Document.Props[^1].Kind);

        // TryLevel comes first because it hands back a reason when the document makes no level,
        // which gives a clearer failure than a test drive that does not start.
        var made = rig.Editor.TryLevel(out var problem);
        Assert.True(made is not null, $"{kind}: {problem}");
        rig.Editor.TestDrive();
        rig.Host.Step(2);

        // The test drive runs in a host of its own, so its scene is read from DriveHost and not
        // from the editor's host.
        Assert.Equal(GameScenes.CityCourse, rig.Editor.DriveHost!.Runtime.Scene.BuildIndex);
    }

    [Fact]
    public void EditAfterVerify_TakesTheVerifyBack_SoSaveMakesADraft()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Editor.Verify();
        Assert.True(rig.Editor.Verified);

        // This click edits the document after the drive, so the author time no longer belongs to
        // the level as it stands and is cleared along with Verified.
        rig.Click(new Vector2(60, 150));
        rig.Editor.Save();

        Assert.False(rig.Editor.Verified);
        Assert.Null(rig.Document.AuthorTime);
        Assert.Equal(LevelEditor.DraftsFolder, Path.GetFileName(Path.GetDirectoryName(rig.Editor.SavedPath)));
    }

    /// <summary>The straight level verified as the window's game does it: loads in the background, so the drive goes to a worker.</summary>
    private static Task<VerifyResult> VerifyOnAWorker(EditorRig rig)
    {
        rig.OpenStraightLevel();
        // Must be set before Verify, which goes by the load mode when it decides where to drive.
        // The task exists only once Verify has been called, hence the order of the three calls.
        rig.Host.Runtime.LoadMode = LoadMode.Background;
        rig.Editor.Verify();
        return rig.Editor.VerifyTask!;
    }

    [Fact]
    public async Task InTheWindowsGame_VerifyDrivesOnAWorker_WhileTheEditorRunsOn()
    {
        using var rig = new EditorRig();
        var drive = VerifyOnAWorker(rig);
        rig.Host.Step(3);
        // A quick drive may already be over after three frames, so either state is accepted;
        // asking for the "Verifying" status alone would make the test depend on the machine's
        // speed.
        Assert.True(drive.IsCompleted || rig.Editor.Status.StartsWith("Verifying"), rig.Editor.Status);
        var result = await drive;
        // The end of the task does not by itself update the editor; the result is taken up when a
        // frame runs, so the step has to come after the await and before the checks.
        rig.Host.Step();

        Assert.True(result.Passed, result.Reason);
        Assert.True(rig.Editor.Verified);
        Assert.Equal(result.AuthorTime, rig.Document.AuthorTime);
    }

    [Fact]
    public async Task EditDuringAVerifyDrive_DropsItsResult()
    {
        using var rig = new EditorRig();
        var drive = VerifyOnAWorker(rig);
        // No frame runs between the start of the drive and this edit, so even a drive that has
        // already ended has not been applied yet and its result is dropped at the step below.
        rig.Editor.ChangeLevelTime(5);
        await drive;
        rig.Host.Step();

        Assert.False(rig.Editor.Verified);
        Assert.Contains("changed during the verify", rig.Editor.Status);
    }

    [Fact]
    public void SavedLevel_OpensAgainVerified_AndSavesOverItsOwnFile()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Editor.Verify();
        rig.Editor.Save();
        var path = rig.Editor.SavedPath!;

        rig.Editor.NewLevel();
        rig.Editor.NextCopySource(-1); // past the shipped levels, round to the player's own
        Assert.Equal(path, rig.Editor.CopyFile);
        rig.Editor.CopyLevel();

        Assert.True(rig.Editor.Verified);
        Assert.Equal(3, rig.Document.Gates.Count);
        Assert.Equal(path, rig.Editor.SavedPath);
        rig.Editor.Save();
        // Only the levels folder itself is listed, not its subfolders. A second save under a free
        // name, such as straight-2.json, would make two files and fail here.
        Assert.Single(Directory.EnumerateFiles(rig.LevelsFolder, "*.json"));
    }

    [Theory]
    [InlineData("levels")] // a file where the levels folder goes
    [InlineData("levels/drafts")] // and where the drafts go
    public void FolderThatCannotTakeTheFile_IsSaid_AndTheLevelStaysUnsaved(string blocked)
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        // The level is not verified, so Save aims at the drafts folder inside the levels folder. A
        // plain file at either name prevents that folder from being created.
        var where = Path.Combine(rig.Host.DataFolder, blocked);
        Directory.CreateDirectory(Path.GetDirectoryName(where)!);
        File.WriteAllText(where, "not a folder");

        rig.Editor.Save();

        Assert.StartsWith("Could not save", rig.Editor.Status);
        Assert.Null(rig.Editor.SavedPath);

        rig.Editor.NextCopySource(-1); // the selector lists the shipped levels alone
        Assert.Equal("Stunt 15", rig.Editor.CopyCaption);
    }

    [Fact]
    public void DamagedOwnFile_IsRefusedWithTheReason_AndTheEditorKeepsItsLevel()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        var path = Path.Combine(rig.LevelsFolder, "broken.json");
        // The JSON stops in the middle of an array, so it cannot be parsed; the title check below
        // shows that the failed open did not replace the current document.
        File.WriteAllText(path, "{ \"route\": [[0, 0], ");

        rig.Editor.OpenOwn(path);

        Assert.StartsWith("Cannot open broken.json", rig.Editor.Status);
        Assert.Equal("Straight", rig.Document.Title);
    }

    [Theory]
    [InlineData("My level", "my-level.json")]
    [InlineData("../../etc/passwd", "etc-passwd.json")]
    [InlineData("", "level.json")]
    [InlineData("***", "level.json")]
    [InlineData("Taken", "taken-2.json")]
    public void FileName_ComesFromTheTitle_StaysInTheFolder_AndTakesNoOtherFile(string title, string expected)
    {
        // The random part keeps cases that run at the same time, or leftovers of an aborted run,
        // from meeting in one folder.
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-names-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Occupies one name in advance. "Taken" turns into taken.json, which exists, so the
            // answer is taken-2.json; the other titles do not collide with it. A title with
            // nothing usable in it, such as "***", falls back to level.json.
            File.WriteAllText(Path.Combine(folder, "taken.json"), "{}");

            Assert.Equal(Path.Combine(folder, expected), LevelEditor.FreeName(folder, title));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
