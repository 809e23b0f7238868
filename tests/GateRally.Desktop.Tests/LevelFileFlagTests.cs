/*
 * Runs the program in-process and headless on level files and run files, each test in a temporary
 * data folder of its own. LevelText makes a valid level from the first city level, and the tests
 * then place it in the data folder, hand it to a flag, or spoil it. Results are read from the exit
 * code, the two writers, the log and the files left on disk. A run file is tied to its level by
 * the id taken from the level's bytes, so the level has to be written before the run can be built.
 */
using System.Text.Json.Nodes;
using GateRally.Desktop;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Player level files through the real program: --import takes a level file in (told apart from a run file by its
/// content), the import folder is taken in at start, --export-level writes a level byte for byte, and
/// --verify-levels checks the player's levels, failing with each one's reason.
/// </summary>
public class LevelFileFlagTests
{
    /// <summary>
    /// The base is a level the game itself loads, so it passes the importer's checks until a test
    /// alters a field. The change runs last and can therefore override the title and course set
    /// here.
    /// </summary>
    private static string LevelText(Action<JsonObject>? change = null)
    {
        var json = JsonNode.Parse(File.ReadAllText(CourseInfo.LevelFilePath(Course.City, 1)))!.AsObject();
        json["title"] = "Sent Level";
        json["course"] = "city";
        change?.Invoke(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// The title decides the stored name: "Sent Level" becomes sent-level.json although the file
    /// sent was called from-a-friend.grrun.
    /// </summary>
    [Fact]
    public void ImportedLevelFile_GoesToMyLevels_WhateverItsName_AndExportsBackByteForByte()
    {
        using var dir = new TempFolder();
        var sent = dir.File("from-a-friend.grrun"); // a level, whatever the name says
        File.WriteAllText(sent, LevelText());
        var errors = new StringWriter();

        // Two frames are enough, since the import happens at start and the frame count makes the
        // program quit by itself.
        var code = Program.Run(["--headless", "--frames", "2", "--data-dir", dir.Path, "--import", sent], new StringWriter(), errors);

        Assert.True(code == Program.ExitOk, errors.ToString());
        var copy = Path.Combine(dir.Path, "levels", "sent-level.json");
        Assert.Equal(File.ReadAllBytes(sent), File.ReadAllBytes(copy));
        Assert.Contains("level \"Sent Level\" added to My Levels as sent-level.json", File.ReadAllText(dir.File("gate-rally.log")));

        // The id is computed from the bytes of the stored copy, which were just shown to equal the
        // bytes sent. Re-serialising the JSON on import would break both this round trip and any
        // run tied to the level.
        var id = PlayerLevels.IdOf(File.ReadAllBytes(copy));
        var back = dir.File("back.json");
        var output = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["--export-level", id, back, "--data-dir", dir.Path], output, new StringWriter()));
        Assert.Equal(File.ReadAllBytes(sent), File.ReadAllBytes(back));
        Assert.Contains("exported to " + back, output.ToString());
        // An id that belongs to no stored level is a failure and not a usage error, because the
        // command line itself is well formed.
        Assert.Equal(Program.ExitFailure, Program.Run(["--export-level", new string('0', 64), back, "--data-dir", dir.Path], new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void RunOfAPlayersLevel_IsImportedWhenTheLevelIsThere_AndKept()
    {
        using var dir = new TempFolder();
        // The level is put straight into the player's folder, without an import, so only the run
        // file goes through --import here.
        var level = Directory.CreateDirectory(Path.Combine(dir.Path, "levels")).FullName + "/sent-level.json";
        File.WriteAllText(level, LevelText());
        // The step count of 100 has to agree with the 100 drive inputs that follow it.
        var run = new Game.Play.Runs.RecordedRun(7, 0, 100, new Game.Play.Runs.CarPose(System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity),
            Enumerable.Repeat(new Vehicles.VehicleDriveInput(1, 0, 0, false), 100).ToArray(), []);
        var file = dir.File("theirs.grrun");
        // The last 7 before the seconds repeats the first argument of the recorded run, and the id
        // names the player's level rather than the course's own level 1.
        File.WriteAllBytes(file, new Game.Play.Runs.RunFile("1.0.0", Course.City, 1, PlayerLevels.IdOf(File.ReadAllBytes(level)), 7, run.Seconds, run).Encode());
        var errors = new StringWriter();

        var code = Program.Run(["--headless", "--frames", "2", "--data-dir", dir.Path, "--import", file], new StringWriter(), errors);

        Assert.True(code == Program.ExitOk, errors.ToString());
        Assert.Contains($"imported {file}: the ghost of \"Sent Level\" is its run of", File.ReadAllText(dir.File("gate-rally.log")));
        // The accepted run is also kept under its own file name, byte for byte.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(dir.Path, "imports", "runs", "theirs.grrun")));

        // The same file is refused once its level is gone, even though the copy kept by the first
        // import is still in the data folder.
        File.Delete(level);
        Assert.Equal(Program.ExitUsage, Program.Run(["--headless", "--frames", "2", "--data-dir", dir.Path, "--import", file], new StringWriter(), errors));
        Assert.Contains("it was driven on a level this game does not have", errors.ToString());
    }

    /// <summary>
    /// The first case is sound JSON that lacks a required field, the second cannot be parsed at
    /// all. Both end in the usage exit code, each with its own reason.
    /// </summary>
    [Theory]
    [InlineData("""{"level": 1}""", "missing field 'roadWidth'")]
    [InlineData("{ cut", "not a level file")]
    public void BadLevelFile_IsRefusedWithOneMessageAndExitCode2_BeforeAnythingOpens(string content, string reason)
    {
        using var dir = new TempFolder();
        var file = dir.File("bad.json");
        File.WriteAllText(file, content);
        var errors = new StringWriter();

        var code = Program.Run(["--headless", "--frames", "3", "--data-dir", dir.Path, "--import", file], new StringWriter(), errors);

        Assert.Equal(Program.ExitUsage, code);
        Assert.StartsWith($"GateRally: cannot import {file}: ", errors.ToString());
        Assert.Contains(reason, errors.ToString());
        // The levels folder is made only when a level is taken in, so its absence shows that the
        // refusal left nothing behind.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "levels")));
    }

    [Fact]
    public void ImportFolder_IsTakenInAtStart_AndTheMenuSaysWhatCameOfIt()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("import"));
        File.WriteAllText(Path.Combine(dir.Path, "import", "one.json"), LevelText());
        // Only the countdown differs from one.json: 3 s is below the lowest allowed 10 s, so this
        // file alone is refused.
        File.WriteAllText(Path.Combine(dir.Path, "import", "two.json"), LevelText(json => json["time"] = 3));

        var code = Program.Run(["--headless", "--frames", "2", "--data-dir", dir.Path], new StringWriter(), new StringWriter());

        // A bad file in the import folder does not stop the program, unlike one named with
        // --import, which ends it with the usage code.
        Assert.Equal(Program.ExitOk, code);
        // The folder is emptied of accepted and refused files alike, so the next start does not
        // take them in again.
        Assert.Empty(Directory.EnumerateFiles(dir.File("import")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "levels", "sent-level.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "imported", "refused", "two.json")));
        var log = File.ReadAllText(dir.File("gate-rally.log"));
        Assert.Contains("import: two.json refused: 'time' is 3 s; a level's countdown is 10 to 6000 s", log);
    }

    [Fact]
    public void VerifyLevels_ChecksTheFolderGiven_OrThePlayersOwnBesideTheCourses()
    {
        using var dir = new TempFolder();
        var levels = Directory.CreateDirectory(Path.Combine(dir.Path, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "good.json"), LevelText());
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--headless", "--verify-levels", levels], output, new StringWriter()));
        Assert.Contains($"player levels in {levels}: 1 passed, 0 failed", output.ToString());

        // An empty array is valid JSON but not an object, so it counts as no level file.
        File.WriteAllText(Path.Combine(levels, "bad.json"), "[]");
        // The course check is replaced by one that passes with 0, so the exit code 1 below can
        // only come from bad.json.
        var courses = new GameEntryPoints { VerifyLevels = w => { w.WriteLine("courses checked"); return 0; } };
        output = new StringWriter();
        var code = Program.Run(["--headless", "--verify-levels", "--data-dir", dir.Path], output, new StringWriter(), courses);

        Assert.Equal(1, code);
        Assert.Contains("courses checked", output.ToString());
        Assert.Contains("bad.json: refused: not a level file", output.ToString());
        // A folder that does not exist is a usage error, not an empty folder with nothing to fail.
        Assert.Equal(Program.ExitUsage, Program.Run(["--headless", "--verify-levels", dir.File("none")], new StringWriter(), new StringWriter()));
    }
}
