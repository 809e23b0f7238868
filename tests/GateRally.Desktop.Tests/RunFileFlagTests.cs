/*
 * Drives the program's run export and import end to end in temporary data folders. The first test
 * stores a best run, exports it, imports the file in a three-frame headless session, then reads
 * the log and reopens the store. The second feeds files that are refused and checks the exit code,
 * the message and the absence of a store file. Stores opened by the test are closed before the
 * program runs on the same folder.
 */
using System.Numerics;
using GateRally.Desktop;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Play.Runs;
using GateRally.Vehicles;

namespace GateRally.Desktop.Tests;

/// <summary>--export-run and --import through the real program: a good file becomes the level's ghost, a bad one is refused.</summary>
public class RunFileFlagTests
{
    /// <summary>
    /// The encoded form of this run is what gets compared in the exported file and in the store
    /// after the import.
    /// </summary>
    private static readonly RecordedRun MadeUpRun = new(7, 0, 100, new CarPose(Vector3.One, Quaternion.Identity),
        Enumerable.Repeat(new VehicleDriveInput(1, 0, 0, false), 100).ToArray(), []);

    [Fact]
    public void ExportedRun_ImportedBack_IsRacedAsTheGhost_AndTheOwnBestStays()
    {
        using var dir = new TempFolder();
        // The braceless using disposes the store here, before the program opens the same data
        // folder.
        using (var store = PreferenceStore.Open(dir.Path, new GameLog()))
            store.SetBest("stunt", 11, new BestRun(MadeUpRun.Seconds, MadeUpRun.Encode()));
        var file = dir.File("best.grrun");

        var export = Program.Run(["--export-run", "stunt", "11", file, "--data-dir", dir.Path], new StringWriter(), new StringWriter());
        Assert.Equal(Program.ExitOk, export);
        // If Read returns null, the problem text is thrown, so the test fails with the reader's
        // reason instead of a bare mismatch.
        Assert.Equal(MadeUpRun.Encode(), RunFile.Read(file, out var problem)?.Run.Encode() ?? throw new InvalidOperationException(problem));

        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "3", "--scene", "Stunt Course", "--level", "11", "--data-dir", dir.Path, "--import", file],
            new StringWriter(), errors);

        Assert.True(code == Program.ExitOk, errors.ToString());
        var log = File.ReadAllText(dir.File("gate-rally.log"));
        Assert.Contains($"imported {file}: the ghost of Stunt Course level 11 is its run of", log);
        // Made-up commands do not finish the level: the replay of the imported run (not the own best) is what was tried.
        Assert.Contains("ghost of the imported run of Stunt Course level 11 dropped", log);
        // Reopening the folder shows that the import replaced the ghost only: the saved replay
        // still equals the one stored at the start.
        using var after = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.True(after.TryGetBest("stunt", 11, out var best));
        Assert.Equal(MadeUpRun.Encode(), best.Replay);
    }

    [Theory]
    [InlineData("not a run", "it is not a Gate Rally run file")]
    [InlineData("gate-rally run\nfile 9\n\n", "made by a newer game")]
    public void BadFile_IsRefusedWithOneMessageAndExitCode2_BeforeAnythingOpens(string content, string reason)
    {
        using var dir = new TempFolder();
        var file = dir.File("bad.grrun");
        File.WriteAllText(file, content);
        var errors = new StringWriter();

        var code = Program.Run(["--headless", "--frames", "3", "--data-dir", dir.Path, "--import", file], new StringWriter(), errors);

        Assert.Equal(Program.ExitUsage, code);
        // The slice pins the message to the very start of the error output; output shorter than
        // the prefix makes the range throw, which also fails the test.
        Assert.Equal($"GateRally: cannot import {file}: ", errors.ToString()[..$"GateRally: cannot import {file}: ".Length]);
        Assert.Contains(reason, errors.ToString());
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName)), "a refused file leaves the saved progress untouched");
    }
}
