/*
 * Calls Program.Run as the command line would and judges it by exit code, standard output,
 * standard error and the files in a temporary data folder. Run uses the real game's entry points;
 * RunWith takes altered ones, so a test can swap the level check, the autopilot hook or the
 * content folder and keep the rest. Tests of saved progress write the store and close it before
 * the program starts, or open it after the program has ended. Exit codes 0, 1 and 2 stand for
 * success, failure and wrong usage.
 */
using GateRally.Desktop;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Desktop.Tests;

/// <summary>
/// The program run in-process, headless. Runs side by side with the other program tests: the content folder
/// and the settings belong to each run's runtime, and the log echoes to the run's own output.
/// </summary>
public class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args) => RunWith(GameEntryPoints.Game, args);

    /// <summary>
    /// Each call has writers of its own, so runs going on at the same time cannot mix their output.
    /// </summary>
    private static (int Code, string Out, string Err) RunWith(GameEntryPoints entries, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors, entries);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void HeadlessRun_OfTheRealGame_ExitsZeroAndLeavesStoreAndLog()
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(dir.File(PreferenceStore.FileName)), "the progress store is created in the data folder");
        Assert.True(File.Exists(dir.File("gate-rally.log")), "the log file is written beside the store");
        // The log echoes to the run's own output, not the process's console, so runs side by side keep their lines.
        var logged = File.ReadAllLines(dir.File("gate-rally.log"));
        Assert.NotEmpty(logged);
        // Carriage returns are trimmed because ReadAllLines drops them from the log's lines, while
        // splitting on the newline alone would leave them in the echoed ones.
        var echoed = output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.All(logged, line => Assert.Contains(line, echoed));
    }

    /// <summary>
    /// The cases are an unknown flag, a value that is not a number, and --headless with nothing to
    /// say how long to run or what to do.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames", "x")]
    [InlineData("--headless")]
    public void BadCommandLine_PrintsUsageToStandardErrorAndExitsTwo(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("usage:", err);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_PrintsUsageAndExitsZero()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--verify-levels", output);
    }

    /// <summary>
    /// The second case shows that --headless needs no frame count when --version is there to
    /// answer.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    public void Version_PrintsTheBuildsVersionAndExitsZero(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.True(code == 0, err);
        var version = typeof(Program).Assembly.GetName().Version!;
        Assert.Equal($"Gate Rally {version.Major}.{version.Minor}.{version.Build}", output.Trim());
    }

    [Fact]
    public void UnknownScene_IsRefusedWithTheSceneList()
    {
        using var dir = new TempFolder();
        var (code, _, err) = Run("--headless", "--frames", "1", "--scene", "No Such Place", "--data-dir", dir.Path);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("No Such Place", err);
    }

    [Fact]
    public void SceneByIndex_AndLevelFlag_ReachTheGame()
    {
        using var dir = new TempFolder();
        // The scene is given here by its number, where other tests give its name; --scene takes
        // both.
        var (code, _, err) = Run("--headless", "--frames", "2", "--scene", GateRally.Game.GameScenes.FirstScene.ToString(), "--level", "4", "--data-dir", dir.Path);
        Assert.True(code == 0, err);
        // The store is reopened from the same folder after the run has ended, so the level found
        // in it was really written to disk.
        using var log = new GameLog();
        using var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal("4", store.GetString("Level"));
    }

    /// <summary>
    /// The values lie below the list, past its end, and at the largest int, where any arithmetic on
    /// the index could overflow.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void SavedVehicleOutsideTheCareerList_TheCareerMenuRunsOn_WithOneLogLine(int saved)
    {
        using var dir = new TempFolder();
        // Both usings close before the program starts, so the value is on disk and the store is
        // free for the program to open.
        using (var log = new GameLog())
        using (var store = PreferenceStore.Open(dir.Path, log))
            store.SetInt(PrefKeys.Vehicle, saved);

        var (code, output, err) = Run("--headless", "--frames", "600", "--scene", "Career Menu", "--data-dir", dir.Path, "--config-dir", dir.File("config"));

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("ended in scene \"Career Menu\"", output);
        var logged = File.ReadAllLines(dir.File("gate-rally.log")).Where(l => l.Contains("saved \"Vehicle\"", StringComparison.Ordinal));
        // The menu runs for 600 frames, so a single line means the bad value is reported once and
        // not on every frame.
        Assert.Single(logged);
    }

    [Fact]
    public void SavedRunWhoseHeaderClaimsTwoBillionSteps_TheNextAttemptPlaysWithoutAGhost()
    {
        using var dir = new TempFolder();
        var run = new GateRally.Game.Play.Runs.RecordedRun(7, 0, 1, default, [new GateRally.Vehicles.VehicleDriveInput(1f, 0f, 0f)], []).Encode();
        // The run is encoded soundly with one step and one input, then two counts are overwritten
        // in place. The header now promises 2,147,483,647 steps in a few dozen bytes, so a reader
        // that sized its arrays by these counts before checking them would run out of memory.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(run.AsSpan(14), int.MaxValue); // the steps
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(run.AsSpan(50), int.MaxValue); // its one run's count
        // Guards the fixed offsets above: if the encoding grows or shrinks, this fails instead of
        // letting the patches land on other fields unnoticed.
        Assert.Equal(71, run.Length);
        using (var log = new GameLog())
        using (var store = PreferenceStore.Open(dir.Path, log))
            store.SetBest("city", 2, new BestRun(10, run));

        var (code, output, err) = Run("--headless", "--frames", "120", "--scene", "City Course", "--level", "2", "--data-dir", dir.Path, "--config-dir", dir.File("config"));

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("ended in scene \"City Course\"", output);
        Assert.Single(File.ReadAllLines(dir.File("gate-rally.log")), l => l.StartsWith("ghost of City Course level 2 dropped: its saved run is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Autopilot_IsAttachedToTheRuntimeBeforeTheFirstScene()
    {
        GameRuntime? attached = null;
        var sceneAtAttach = "";
        var entries = GameEntryPoints.Game with
        {
            AttachAutopilot = r =>
            {
                attached = r;
                // The name is taken inside the hook because the runtime moves on to a scene soon
                // after.
                sceneAtAttach = r.Scene.Name;
            },
        };
        using var dir = new TempFolder();
        var (code, _, err) = RunWith(entries, "--headless", "--frames", "3", "--autopilot", "--data-dir", dir.Path);
        Assert.True(code == 0, err);
        // The name variable starts out empty as well, so this line is what proves that the hook
        // was called at all.
        Assert.NotNull(attached);
        Assert.Equal("", sceneAtAttach);
    }

    [Fact]
    public void VerifyLevels_ReturnsTheCheckExitCode_AndWritesItsReportToOutput()
    {
        var entries = GameEntryPoints.Game with
        {
            VerifyLevels = w =>
            {
                w.WriteLine("level 1 failed");
                // 3 is none of the program's own exit codes, so finding it outside shows that the
                // check's result is passed through unchanged.
                return 3;
            },
        };
        var (code, output, _) = RunWith(entries, "--verify-levels");
        Assert.Equal(3, code);
        Assert.Contains("level 1 failed", output);
    }

    /// <summary>
    /// The asset error is wrapped in another exception, as a failure deep in loading may be, and
    /// the program has to look inside to find the file's name.
    /// </summary>
    [Fact]
    public void MissingContent_IsOneLineNamingTheFile_ExitOne()
    {
        var entries = GameEntryPoints.Game with
        {
            VerifyLevels = _ => throw new InvalidOperationException("wrapped", new AssetException("/x/content/Settings.json: cannot be read (gone)")),
        };
        var (code, _, err) = RunWith(entries, "--verify-levels");
        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains("Settings.json", err);
        // The word would appear in a stack trace, which a player with a missing file should not
        // get.
        Assert.DoesNotContain(" at ", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// With null the file is not written, so one case is a missing file and the other is JSON cut
    /// off in the middle.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"LevelsTime\": [60, ")]
    public void BrokenSettingsFile_StopsAtStart_NamingTheFile(string? settingsText)
    {
        using var content = new TempFolder();
        if (settingsText is not null)
            File.WriteAllText(content.File("Settings.json"), settingsText);
        // The program reads its configuration through the runtime it builds, pointed at the broken content.
        var (code, _, err) = RunWith(GameEntryPoints.Game with { ContentRoot = content.Path },
            "--headless", "--frames", "5", "--data-dir", content.File("data"));

        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains(content.File("Settings.json"), err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"bikesStructs\": [ ")]
    public void BrokenBikeCatalogue_StopsAtStart_NamingTheFile(string? bikeText)
    {
        using var content = new TempFolder();
        // The real settings and pages are copied in so that start-up gets past them and the bike
        // catalogue is the file reported.
        File.Copy(Path.Combine(Resources.DefaultContentRoot, "Settings.json"), content.File("Settings.json"));
        File.Copy(Path.Combine(Resources.DefaultContentRoot, "Pages.json"), content.File("Pages.json"));
        if (bikeText is not null)
            File.WriteAllText(content.File("Bike.json"), bikeText);
        // As with the settings: the program reads through the runtime it builds, pointed at the content.
        var (code, _, err) = RunWith(GameEntryPoints.Game with { ContentRoot = content.Path },
            "--headless", "--frames", "5", "--data-dir", content.File("data")); // the catalogue is read before any scene
        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains(content.File("Bike.json"), err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The text is built from the exception's file name, not from its message: "gone" does not
    /// appear in it.
    /// </summary>
    [Fact]
    public void MissingContentFile_IsNamed() =>
        Assert.Equal("missing file /c/levels/7.json", Program.MissingContent(new FileNotFoundException("gone", "/c/levels/7.json")));

    /// <summary>
    /// Null tells the caller that the failure is not about content, so a bug is not passed off as a
    /// missing file.
    /// </summary>
    [Fact]
    public void OtherFailures_AreNotMistakenForMissingContent() =>
        Assert.Null(Program.MissingContent(new InvalidOperationException("bug")));
}
