/*
 * Feeds level and run files to PlayerImports in a headless game and checks where they end up and
 * what the player is told. PlayerLevelFiles writes the incoming files to a temporary folder, and
 * the host's runtime supplies the folders that receive them. Results are read back through
 * PlayerLevelShelf.Scan and PlayerImports.KeptRuns as well as from the returned message. A run is
 * tied to its level by an id taken from the level file's bytes, so the level must be in the game
 * before its run can be kept.
 */
using System.Text;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>
/// Level and run files taken in: told apart by what they hold, a level copied into the levels folder under a name
/// of its own (never over another file), a run kept for the level it was driven on, each bad kind refused with its
/// reason and nothing kept; export writes the level byte for byte; a run of a player's level replays bit for bit.
/// </summary>
public sealed class PlayerImportTests : IDisposable
{
    private readonly PlayerLevelFiles files = new();
    private readonly HeadlessHost host = new(GameSceneList.Create());

    public void Dispose()
    {
        host.Dispose();
        files.Dispose();
    }

    private string LevelsFolder => PlayerLevels.Folder(host.Runtime);

    [Fact]
    public void LevelFile_IsCopiedIntoMyLevels_ByItsTitle_AndNeverOverAnotherFile()
    {
        // The same file goes in twice, then a file with the same title but another time. Equal
        // bytes are answered with the copy already there, while different bytes under a taken name
        // get the suffix -2, so three imports leave two files.
        var first = files.Write("Hill Climb", change: json => json["time"] = 90);
        var firstBytes = File.ReadAllBytes(first);

        var taken = PlayerImports.Import(host.Runtime, first);
        var again = PlayerImports.Import(host.Runtime, first);
        var other = PlayerImports.Import(host.Runtime, files.Write("Hill Climb", change: json => json["time"] = 95));

        Assert.True(taken.Accepted, taken.Message);
        Assert.Equal(Path.Combine(LevelsFolder, "hill-climb.json"), taken.Kept);
        Assert.True(again.Accepted);
        Assert.Contains("is in My Levels already (as hill-climb.json)", again.Message);
        Assert.Equal(Path.Combine(LevelsFolder, "hill-climb-2.json"), other.Kept);
        Assert.Equal(firstBytes, File.ReadAllBytes(taken.Kept!)); // the first copy is untouched
        Assert.Equal(2, PlayerLevelShelf.Scan(host.Runtime).Count);
    }

    /// <summary>
    /// Pairs a file's text with the start of the reason expected. The test gives these files a
    /// .json name, so the two run rows are known as runs by their first line and not by their
    /// extension.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json, not a run", "it is neither a level file nor a run file of this game" },
        { """{"level": 1, "roadWidth": 3}""", "'roadWidth' is 3 m; roads are 8 to 20 m wide" },
        { """{"level": 1, "surprise": true}""", "not a level file" },
        { "gate-rally run\nfile 2\n\n", "it is a run file of version 2, made by a newer game; this game reads version 1" },
        { "gate-rally run\nfile 1\ngame 1\ncourse city\n", "its header is cut short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsRefusedWithItsReason_AndNothingIsKept(string content, string reason)
    {
        var result = PlayerImports.Import(host.Runtime, files.WriteText("sent", content));

        Assert.False(result.Accepted);
        // Compares just the opening, since a reason may go on with detail. For "not a level file"
        // the expected text has 35 characters, so the message is cut to 35. Math.Min keeps the
        // range valid for a shorter message, which then fails on the difference and not on an
        // exception.
        Assert.Equal($"sent.json refused: {reason}", result.Message[..Math.Min(result.Message.Length, $"sent.json refused: {reason}".Length)]);
        Assert.Empty(PlayerLevelShelf.Scan(host.Runtime));
        Assert.False(Directory.Exists(PlayerImports.RunsFolder(host.Runtime)));
    }

    [Fact]
    public void OversizedFile_IsRefusedUnread()
    {
        var path = Path.Combine(files.Folder, "huge.grrun");
        // SetLength makes the file one byte over the limit without writing content. Such a file
        // holds no run header either, so getting the size reason shows that the size is checked
        // first.
        using (var stream = File.Create(path))
            stream.SetLength(PlayerImports.MaxFileBytes + 1L);

        var result = PlayerImports.Import(host.Runtime, path);

        Assert.Equal($"huge.grrun refused: it is larger than the {PlayerImports.MaxFileBytes} bytes a level or run file may have", result.Message);
    }

    [Fact]
    public void RunOfALevelThisGameDoesNotHave_IsRefused()
    {
        var run = new RecordedRun(5, 0, 10, new CarPose(default, System.Numerics.Quaternion.Identity), new Vehicles.VehicleDriveInput[10], []);
        // The fourth argument is the id of the level the run is bound to, here 64 letters that
        // match no level in this game. The file itself encodes properly, so the refusal comes from
        // looking up the level.
        var file = new RunFile("1.0.0", Course.City, 2, new string('a', 64), 5, run.Seconds, run);
        var path = Path.Combine(files.Folder, "elsewhere.grrun");
        File.WriteAllBytes(path, file.Encode());

        var result = PlayerImports.Import(host.Runtime, path);

        Assert.False(result.Accepted);
        Assert.Contains("it was driven on a level this game does not have", result.Message);
    }

    [Fact]
    public void RunOfAPlayerLevel_ExportedAndImportedElsewhere_IsKeptForThatLevel_AndReplaysBitForBit()
    {
        // One player drives the level and saves the run; another has the same level file.
        // Its finish comes well before City 1's, so a run of it replays as this level or not at all.
        var levelPath = files.Write("shared", change: json =>
        {
            json["gates"] = new System.Text.Json.Nodes.JsonArray(60, 200);
            json["finish"] = 240;
        });
        var level = LevelLoader.ReadPlayerLevel(levelPath);
        var id = PlayerLevels.IdOf(File.ReadAllBytes(levelPath));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.MainMenu);
        PlayerLevelRun.Start(host.Runtime, level, id);
        host.Step();
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        // The level sets no time, so it has City 1's 65 s countdown. The limit of 70 * 60 = 4200
        // steps is that countdown and 5 s more, at 60 steps a second.
        host.StepUntil(() => recorder.IsDone, 70 * 60);
        var entry = PlayerLevelPlay.Of(host.Runtime).Current!;
        var sent = Path.Combine(files.Folder, "shared-run.grrun");
        File.WriteAllBytes(sent, RunFile.ForPlayerLevel(entry, recorder.Result!.Seconds, recorder.Result).Encode());

        // The second game starts without the level, so the same run file is refused first and
        // taken once the level is in. The imported copy keeps the level's bytes and so its id,
        // which lets the run find it.
        using var other = new HeadlessHost(GameSceneList.Create());
        Assert.False(PlayerImports.Import(other.Runtime, sent).Accepted, "no run of a level the game does not have");
        Assert.True(PlayerImports.Import(other.Runtime, levelPath).Accepted);
        var kept = PlayerImports.Import(other.Runtime, sent);

        Assert.True(kept.Accepted, kept.Message);
        var listed = Assert.Single(PlayerImports.KeptRuns(other.Runtime));
        Assert.Equal(id, listed.Target!.PlayerLevel!.Id);
        Assert.Equal(File.ReadAllBytes(sent), File.ReadAllBytes(listed.Path));
        // Raced as the ghost on the other game: the hidden replay drives to every pose the first drive had.
        other.Store.SetInt(PrefKeys.BikeIndex, 0);
        other.Start(GameScenes.MainMenu);
        PlayerLevelRun.Start(other.Runtime, listed.Target.PlayerLevel.Level!, id);
        other.Step();
        // Simulate takes its context from the running game, so the other game must be in this
        // level's scene by now, with the same bike choice. Poses are compared without tolerance.
        var replay = GhostReplay.Simulate(listed.File!.Run, ReplayContext.Of(other.Runtime));
        Assert.True(replay.Matched, replay.Problem);
        Assert.Equal(recorder.Poses, replay.Poses);
    }

    [Fact]
    public void ImportFolder_IsTakenIn_EachFileMovedOut_RefusedOnesApart()
    {
        var watched = PlayerImports.WatchedFolder(host.Runtime);
        Directory.CreateDirectory(watched);
        File.Copy(files.Write("good"), Path.Combine(watched, "good.json"));
        File.WriteAllText(Path.Combine(watched, "bad.txt"), "nonsense");

        var results = PlayerImports.TakeInFolder(host.Runtime);

        // Results come in name order, bad.txt before good.json, so the refusal is first and does
        // not stop the file after it.
        Assert.Equal([false, true], results.Select(r => r.Accepted));
        Assert.Empty(Directory.EnumerateFiles(watched));
        Assert.True(File.Exists(Path.Combine(PlayerImports.DoneFolder(host.Runtime), "good.json")));
        Assert.True(File.Exists(Path.Combine(PlayerImports.DoneFolder(host.Runtime), "refused", "bad.txt")));
        Assert.Equal("good", Assert.Single(PlayerLevelShelf.Scan(host.Runtime)).Title);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("import: bad.txt refused: it is neither", StringComparison.Ordinal));
        Assert.Empty(PlayerImports.TakeInFolder(host.Runtime)); // taken once only
    }

    [Fact]
    public void ImportFolder_TakesALevelAndARunOfIt_PutThereTogether()
    {
        // The run's name sorts first; it is of the level beside it, which this game does not have yet.
        var level = files.Write("zzz-level");
        var run = new RecordedRun(5, 0, 10, new CarPose(default, System.Numerics.Quaternion.Identity), new Vehicles.VehicleDriveInput[10], []);
        // Binds the run to the level by the id of the level's bytes. A pass in plain name order
        // would meet the "aaa" run first and refuse it for want of its level, so two acceptances
        // show that name order does not decide.
        var file = new RunFile("1.0.0", Course.City, 1, PlayerLevels.IdOf(File.ReadAllBytes(level)), 5, run.Seconds, run);
        var watched = PlayerImports.WatchedFolder(host.Runtime);
        Directory.CreateDirectory(watched);
        File.WriteAllBytes(Path.Combine(watched, "aaa" + RunFile.Extension), file.Encode());
        File.Copy(level, Path.Combine(watched, "zzz-level.json"));

        var results = PlayerImports.TakeInFolder(host.Runtime);

        Assert.All(results, r => Assert.True(r.Accepted, r.Message));
        Assert.Equal("zzz-level", Assert.Single(PlayerImports.KeptRuns(host.Runtime)).Target!.PlayerLevel!.Title);
    }

    [Fact]
    public void Export_WritesTheLevelByteForByte_SoItsCopyKeepsTheId_AndRefusesALevelThatFailsItsChecks()
    {
        // Both files go straight into the levels folder, past the import checks, so that a broken
        // level can be listed. File.Copy makes no folder, so this one must exist already.
        File.Copy(files.Write("mine"), Path.Combine(LevelsFolder, "mine.json"));
        File.WriteAllText(Path.Combine(LevelsFolder, "broken.json"), "{");
        var listings = PlayerLevelShelf.Scan(host.Runtime);
        var broken = listings.Single(l => l.FileName == "broken.json");
        var mine = listings.Single(l => l.FileName == "mine.json");

        var exported = PlayerImports.Export(host.Runtime, mine);
        var refused = PlayerImports.Export(host.Runtime, broken);

        Assert.True(exported.Accepted, exported.Message);
        Assert.Equal(Path.Combine(PlayerImports.ExportsFolder(host.Runtime), "mine.json"), exported.Kept);
        Assert.Equal(mine.Id, PlayerLevels.IdOf(File.ReadAllBytes(exported.Kept!)));
        Assert.False(refused.Accepted);
        // Scan lists the broken file too, with a problem in place of a level, and Export refuses
        // such a listing.
        Assert.NotNull(broken.Problem);
        Assert.Null(broken.Level);
    }

    /// <summary>
    /// SafeStem lowers the case, turns the space inside a title into a hyphen and drops dots,
    /// slashes and the exclamation mark, so "../../etc/passwd" becomes one plain name. A title of
    /// spaces leaves nothing, and the second argument is used instead.
    /// </summary>
    [Theory]
    [InlineData("My Level!", "my-level")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("   ", "level")]
    [InlineData(".hidden", "hidden")]
    public void CopiesAreNamedFromTheTitle_WithNoPathInIt(string title, string stem) =>
        Assert.Equal(stem, PlayerImports.SafeStem(title, "level"));
}
