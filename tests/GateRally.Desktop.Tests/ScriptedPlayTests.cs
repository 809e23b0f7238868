using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Desktop.Tests;

/// <summary>The real program, headless, played through input scripts as a player would click.</summary>
[Collection(ProgramCollection.Name)]
public class ScriptedPlayTests
{
    private static (int Code, string Out, string Err) Run(TempFolder dir, string script, params string[] args)
    {
        var path = dir.File("play.txt");
        File.WriteAllText(path, script);
        var output = new StringWriter();
        var errors = new StringWriter();
        var saved = GameHooks.AddScenes;
        GameHooks.AddScenes = list => list.Add(RewardCornerScene.Index, RewardCornerScene.Name, new RewardCornerScene());
        try
        {
            var code = Program.Run(["--headless", "--data-dir", dir.Path, "--input", path, .. args], output, errors);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            GameHooks.AddScenes = saved;
        }
    }

    private static string LastLine(string output) => output.TrimEnd().Split('\n')[^1].TrimEnd('\r');

    private static int? StoredCoins(TempFolder dir)
    {
        using var log = new GameLog();
        using var store = PreferenceStore.Open(dir.Path, log);
        return store.HasKey(PrefKeys.Coins) ? store.GetInt(PrefKeys.Coins) : null;
    }

    private static string At(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    [Fact]
    public void QuickClickOnTheStartScreensFreeDrive_EndsInFreeDrive()
    {
        using var dir = new TempFolder();
        // The start screen's Free Drive button; press and release fall in one frame, as a touchpad tap does.
        var (code, output, err) = Run(dir, "wait 5\nclick 160 650\nwait 20\n", "--frames", "40");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Free Drive\"", LastLine(output));
    }

    [Fact]
    public void NoClick_StaysOnTheStartScreen()
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, "wait 5\nclick 5 5\n", "--frames", "20");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_Adds100ToTheFiftyOfAnEmptyStore()
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 420\nclick {At(RewardCornerScene.CloseButton)}\nwait 5\n";
        var (code, output, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "430");
        Assert.True(code == 0, err);
        Assert.Equal($"ended in scene \"{RewardCornerScene.Name}\"", LastLine(output));
        Assert.Equal(150, StoredCoins(dir));
    }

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
        Assert.Null(StoredCoins(dir));
    }

    [Fact]
    public void Offline_TheVideoEndsAsNoInternet_AndGrantsNothing()
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 400\n";
        var (code, _, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "410", "--offline");
        Assert.True(code == 0, err);
        Assert.Null(StoredCoins(dir));
    }

    [Fact]
    public void ForcedVideoCoins_GrantsEvenOffline()
    {
        using var dir = new TempFolder();
        var script = $"wait 3\nclick {At(RewardCornerScene.WatchButton)}\nwait 420\n";
        var (code, _, err) = Run(dir, script, "--scene", RewardCornerScene.Name, "--frames", "430", "--offline", "--reward-outcome", "VideoCoins");
        Assert.True(code == 0, err);
        Assert.Equal(150, StoredCoins(dir));
    }

    [Fact]
    public void BadScript_IsAUsageError_NamingTheLine()
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, "wait 2\nhop\n", "--frames", "5");
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("play.txt line 2: unknown command 'hop'", err);
        Assert.Equal("", output);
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
        Assert.Equal(10, replay.Length);
        Assert.Contains("key down W", text);
        Assert.Contains("press", text);
    }
}
