/*
 * Plays whole sessions of the program without a window and judges them from outside. Each test
 * writes an input script into a fresh temporary folder, runs the program for a limited number of
 * frames, then looks at the exit code, the last output line, the error text and the preferences
 * left on disk. The store is read only after the program has returned. Script waits are counted in
 * frames, so each script has to fit into the test's --frames value.
 */
using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Desktop.Tests;

/// <summary>The real program, headless, played through input scripts as a player would click.</summary>
public class ScriptedPlayTests
{
    /// <summary>
    /// Writes the script as play.txt, the name the script errors quote, and keeps data and config
    /// inside the test's folder so that runs share no saved progress. Both writers are captured and
    /// returned with the exit code.
    /// </summary>
    private static (int Code, string Out, string Err) Run(TempFolder dir, string script, params string[] args)
    {
        var path = dir.File("play.txt");
        File.WriteAllText(path, script);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The with expression copies the game's entry points and replaces just AddScenes, which
        // makes the reward corner scene available to --scene by its name.
        var entries = GameEntryPoints.Game with
        {
            AddScenes = list => list.Add(RewardCornerScene.Index, RewardCornerScene.Name, new RewardCornerScene()),
        };
        var code = Program.Run(["--headless", "--data-dir", dir.Path, "--config-dir", dir.File("config"), "--input", path, .. args], output, errors, entries);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Trailing line breaks are trimmed first, otherwise the last piece of the split would be
    /// empty.
    /// </summary>
    private static string LastLine(string output) => output.TrimEnd().Split('\n')[^1].TrimEnd('\r');

    /// <summary>
    /// Null means the coin key was never written, which keeps an untouched store apart from a
    /// balance of 0.
    /// </summary>
    private static int? StoredCoins(TempFolder dir)
    {
        using var log = new GameLog();
        using var store = PreferenceStore.Open(dir.Path, log);
        return store.HasKey(PrefKeys.Coins) ? store.GetInt(PrefKeys.Coins) : null;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the script text on machines whose locale
    /// writes a comma.
    /// </summary>
    private static string At(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    [Fact]
    public void QuickClickOnTheStartScreensFreeDrive_EndsInFreeDrive()
    {
        using var dir = new TempFolder();
        // The start screen's Free Drive button; press and release fall in one frame, as a touchpad tap does.
        var (code, output, err) = Run(dir, "wait 5\nclick 140 154\nwait 20\n", "--frames", "40");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Free Drive\"", LastLine(output));
    }

    /// <summary>
    /// Reads each key as text first and falls back to the integer when the text is empty; a missing
    /// key gives null. The expected values must therefore match the stored type: Lock is compared
    /// with the number 2, but Level with the text "1".
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Stored(TempFolder dir, params string[] keys)
    {
        using var log = new GameLog();
        using var store = PreferenceStore.Open(dir.Path, log);
        return keys.ToDictionary(k => k, k => store.HasKey(k) ? (object?)(store.GetString(k) is { Length: > 0 } s ? s : store.GetInt(k)) : null);
    }

    // Points of the 1280x720 layout a player clicks on the main menu, the garage and a course's Complete panel.
    private const string MenuWatchVideo = "1104 479";
    private const string MenuGarage = "140 395";
    private const string MenuCityLevel1 = "292 585";
    private const string GarageNext = "1210 330";
    private const string GarageBuy = "406 667";
    private const string GarageSelect = "640 667";
    private const string GarageBackToCourse = "314 45";
    private const string CompleteMenu = "825 484";
    private const string MenuCareer = "140 445";
    private const string CareerPlay = "640 570";
    private const string CareerSelectCar = "640 650";
    private const string CareerModeCareer = "168 350";
    private const string CareerLevel1 = "260 360";
    private const string CareerButtons = "340 360";

    [Fact]
    public void MainMenu_FirstRun_RewardedVideoWatched_CountsUpTo600()
    {
        using var dir = new TempFolder();
        // The waits add up to 505 frames of the 520 allowed, which leaves the video 500 frames
        // after the click to finish and the coins to be counted up.
        var (code, output, err) = Run(dir, $"wait 5\nclick {MenuWatchVideo}\nwait 500\n", "--frames", "520", "--reward-outcome", "VideoCoins");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
        Assert.Equal(600, StoredCoins(dir));
    }

    [Fact]
    public void FirstRun_CityLevel1FinishedByTheAutopilot_OpensLevel2_BackInTheMenu()
    {
        using var dir = new TempFolder();
        // The Complete panel's menu button is clicked after 2700 frames, so the autopilot has to
        // finish the level within them. The script uses 5 + 2700 + 120 = 2825 of the 2900 frames,
        // enough to load the menu again before the run ends.
        var script = $"wait 5\nclick {MenuCityLevel1}\nwait 2700\nclick {CompleteMenu}\nwait 120\n";
        var (code, output, err) = Run(dir, script, "--frames", "2900", "--autopilot");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
        var saved = Stored(dir, PrefKeys.Lock, "Level2");
        Assert.Equal(2, saved[PrefKeys.Lock]);
        Assert.Equal("unlocked", saved["Level2"]);
    }

    [Fact]
    public void FirstRun_StartedStraightInCityLevel1_KeepsTheStartingCoins_AndOpensLevel2OnTheMenu()
    {
        // No main menu before the level: the new player's coins and open levels must still be there.
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, "wait 2700\n", "--frames", "2700", "--scene", "City Course", "--level", "1", "--autopilot");
        Assert.True(code == 0, err);
        var saved = Stored(dir, PrefKeys.Lock, PrefKeys.Lock1, "Level2", PrefKeys.Coins);
        Assert.Equal("unlocked", saved["Level2"]);
        Assert.Equal(2, saved[PrefKeys.Lock]);
        Assert.Equal(1, saved[PrefKeys.Lock1]);
        // At least the starting coins, not exactly them, so coins gained during the level do not
        // fail the test.
        Assert.True((int)saved[PrefKeys.Coins]! >= FirstRun.StartingCoins, $"coins {saved[PrefKeys.Coins]}");
    }

    [Fact]
    public void CareerMenu_PlayCarModeLevelControls_LoadsTheGameSceneWithTheChoicesSaved()
    {
        using var dir = new TempFolder();
        // Each click relies on the screen opened by the one before it, and the waits give that
        // screen time to appear. They sum to 320 of the 400 frames; the long last wait covers
        // loading the course.
        var script = $"wait 10\nclick {MenuCareer}\nwait 30\nclick {CareerPlay}\nwait 20\nclick {CareerSelectCar}\nwait 20\n"
            + $"click {CareerModeCareer}\nwait 20\nclick {CareerLevel1}\nwait 20\nclick {CareerButtons}\nwait 200\n";
        var (code, output, err) = Run(dir, script, "--frames", "400");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Stunt Course\"", LastLine(output));
        var saved = Stored(dir, "Vehicle", "bikeindex", "Mode", "Level", "ControlType");
        Assert.Equal(0, saved["Vehicle"]);
        Assert.Equal(0, saved["bikeindex"]);
        Assert.Equal("Career", saved["Mode"]);
        Assert.Equal("1", saved["Level"]);
        Assert.Equal("Button", saved["ControlType"]);
    }

    [Fact]
    public void Garage_BuyAndSelectTheSecondVehicle_ThenDrive_TheCourseGetsIt()
    {
        using var dir = new TempFolder();
        // Saved progress with exactly the Sedan's price.
        using (var log = new GameLog())
        using (var store = PreferenceStore.Open(dir.Path, log))
            store.SetInt(PrefKeys.Coins, 2000);
        // The order matters: Next shows the second vehicle, Buy spends the coins on it, Select
        // makes it the current one, and only then does the script leave for the course.
        var script = $"wait 5\nclick {MenuGarage}\nwait 10\nclick {GarageNext}\nwait 5\nclick {GarageBuy}\nwait 5\nclick {GarageSelect}\nwait 5\nclick {GarageBackToCourse}\nwait 30\n";
        var (code, output, err) = Run(dir, script, "--frames", "100");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Stunt Course\"", LastLine(output));
        var saved = Stored(dir, PrefKeys.Coins, "bikeindex", "SedanOwnd", PrefKeys.VehicleOwned(1));
        Assert.Equal(0, saved[PrefKeys.Coins]);      // the Sedan costs 2000, in the garage as in the career menu
        Assert.Equal(1, saved["bikeindex"]);
        Assert.Equal(1, saved["SedanOwnd"]);
        Assert.Equal("Unlocked", saved[PrefKeys.VehicleOwned(1)]); // owned in the career menu too
    }

    [Fact]
    public void NoClick_StaysOnTheStartScreen()
    {
        using var dir = new TempFolder();
        // The click lands in the corner at 5 5, away from the buttons, so it must not change the
        // scene.
        var (code, output, err) = Run(dir, "wait 5\nclick 5 5\n", "--frames", "20");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_Adds100ToANewPlayersCoins()
    {
        using var dir = new TempFolder();
        // Watching takes 420 frames before the close button is clicked; with the other waits that
        // makes 428 of the 430 frames.
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 420\nclick {At(RewardCornerScene.CloseButton)}\nwait 5\n";
        var (code, output, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "430");
        Assert.True(code == 0, err);
        Assert.Equal($"ended in scene \"{RewardCornerScene.Name}\"", LastLine(output));
        Assert.Equal(FirstRun.StartingCoins + 100, StoredCoins(dir));
    }

    /// <summary>
    /// The null row forces no outcome and clicks Skip 60 frames into the video. The other rows
    /// force an outcome and let the same time pass without a skip. In both forms the script lasts 3
    /// + 60 + 400 = 463 of the 480 frames, so a late reward would still show up in the coins.
    /// </summary>
    [Theory]
    [InlineData(null, false)]              // skipped by the player: the Skip button
    [InlineData("Skip", true)]
    [InlineData("NoInternet", true)]
    [InlineData("NotAvailable", true)]
    [InlineData("Failed", true)]
    public void RewardedVideo_SkippedOrRefused_GrantsNothing(string? forced, bool watchToTheEnd)
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 60\n" + (watchToTheEnd ? "" : $"click {At(RewardCornerScene.SkipButton)}\n") + "wait 400\n";
        string[] args = forced is null ? ["--frames", "480"] : ["--frames", "480", "--reward-outcome", forced];
        var (code, output, err) = Run(dir, script, ["--scene", RewardCornerScene.Name, .. args]);
        Assert.True(code == 0, err);
        Assert.Equal($"ended in scene \"{RewardCornerScene.Name}\"", LastLine(output));
        Assert.Equal(FirstRun.StartingCoins, StoredCoins(dir));
    }

    [Fact]
    public void Offline_TheVideoEndsAsNoInternet_AndGrantsNothing()
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 400\n";
        // No outcome is forced here, so the lack of a reward comes from --offline alone.
        var (code, _, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "410", "--offline");
        Assert.True(code == 0, err);
        Assert.Equal(FirstRun.StartingCoins, StoredCoins(dir));
    }

    [Fact]
    public void ForcedVideoCoins_GrantsEvenOffline()
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 420\n";
        // The forced outcome takes precedence over --offline: the same offline session without it
        // leaves the coins at their starting value.
        var (code, _, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "430", "--offline", "--reward-outcome", "VideoCoins");
        Assert.True(code == 0, err);
        Assert.Equal(FirstRun.StartingCoins + 100, StoredCoins(dir));
    }

    [Fact]
    public void BadScript_IsAUsageError_NamingTheLine()
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, "wait 2\nhop\n", "--frames", "5");
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("play.txt line 2: unknown command 'hop'", err);
        // Empty output shows that the script was rejected before the program reported an ending
        // scene.
        Assert.Equal("", output);
    }

    /// <summary>
    /// .NET's enum parsing can accept comma lists and plain numbers as values, so a key name needs
    /// a stricter check than a successful enum parse. These rows keep such text from being read as
    /// some key.
    /// </summary>
    [Theory]
    [InlineData("KeypadSubtract,Grave")]
    [InlineData("Z,Keypad9")]
    [InlineData("Digit9,F10")]
    [InlineData("A,B")]
    [InlineData("12")]
    public void KeyNameThatIsNotOneKey_IsAUsageError_NamingTheLine(string name)
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, $"wait 2\nkey down {name}\nwait 2\n", "--frames", "5");
        Assert.True(code == Program.ExitUsage, $"exit {code}: {err}");
        Assert.Contains($"play.txt line 2: no key '{name}'", err);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData(10)]   // all of it buffered: only closing the file fails
    [InlineData(400)]  // a move every frame: the buffer fills and a write fails mid-run
    public void RecordToAFullDisk_TheGameGoesOn_ExitsZero_AndSaysAtExitTheRecordingIsIncomplete(int frames)
    {
        const string full = "/dev/full"; // takes nothing: every write fails as on a full disk
        // The device exists on Linux; on systems without it the test ends here and checks nothing.
        if (!File.Exists(full))
            return;
        using var dir = new TempFolder();
        // Moves the pointer to a new place each frame so that there is something to record each
        // time. With 400 frames x runs from 100 to 499 and y from 200 to 499; the remainder keeps
        // y below 500 for longer runs too.
        var script = string.Concat(Enumerable.Range(0, frames).Select(i => $"move {100 + i} {200 + i % 300}\nwait 1\n"));
        var (code, output, err) = Run(dir, script, "--frames", (frames + 20).ToString(CultureInfo.InvariantCulture), "--record", full);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
        Assert.Contains($"GateRally: input record {full} is incomplete: writing failed at frame ", err);
        var log = File.ReadAllLines(dir.File(Program.LogFileName));
        // The failure must be logged once, not again for each later frame or at closing.
        Assert.Single(log, l => l.Contains(" is incomplete: ", StringComparison.Ordinal));
        // Mid-run the log says at once that the recording stopped; a failure as the file closes leaves it to the exit.
        Assert.Equal(frames > 100 ? 1 : 0, log.Count(l => l.EndsWith("recording stopped, the game goes on", StringComparison.Ordinal)));
        // The run lasts frames + 20, so for 400 a failure noticed only at the end would name frame
        // 420.
        if (frames > 100)
            Assert.DoesNotContain($"at frame {frames + 20}", err); // stopped while playing, not at the end
    }

    [Fact]
    public void Record_WritesAScriptThatReadsBack()
    {
        using var dir = new TempFolder();
        var record = dir.File("rec.txt");
        var (code, _, err) = Run(dir, "wait 2\nkey down W\nclick 5 5\nwait 3\nkey up W\nwait 2\n", "--frames", "10", "--record", record);
        Assert.True(code == 0, err);
        var text = File.ReadAllText(record);
        var replay = Input.InputScript.Parse(text);
        // The played script waits 2 + 3 + 2 = 7 frames but the run lasts 10, so the recording has
        // to cover the idle frames at the end as well.
        Assert.Equal(10, replay.Length);
        Assert.Contains("key down W", text);
        Assert.Contains("press", text);
    }
}
