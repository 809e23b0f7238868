using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Tests.Options;

/// <summary>The options file: every value survives a save and a fresh read, damage is set aside, writes are whole.</summary>
public sealed class OptionsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-options-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog log = new();

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, OptionsFile.FileName);

    /// <summary>Every option away from its default, so a value that is not written or not read shows.</summary>
    public static PlayerOptions Changed()
    {
        var o = new PlayerOptions
        {
            EffectsVolume = 0.25f,
            EngineVolume = 0.5f,
            InterfaceVolume = 0f,
            MusicVolume = 0.4f,
            SteeringSensitivity = 1.5f,
            SteeringAssist = true,
            CameraDistance = 9.5f,
            CameraHeight = 4f,
            FieldOfView = 75f,
            Fullscreen = true,
            WindowWidth = 1600,
            WindowHeight = 900,
            WindowX = 40,
            WindowY = 60,
            VSync = false,
            AntiAliasing = true,
            HudScale = 125,
            RenderScale = 70,
            AutoRenderScale = true,
            TargetFps = 90,
            Quality = RenderQuality.Low,
            ColourBlindPalette = true,
            PauseOnFocusLoss = false,
            GhostCar = false,
            NorthUpMap = true,
        };
        o.Bindings.BindKey(InputAction.Throttle, 0, "I");
        o.Bindings.BindKey(InputAction.Brake, 1, null);
        o.Bindings.BindPad(InputAction.Handbrake, PadInput.RightBumper);
        return o;
    }

    [Fact]
    public void SaveThenLoad_KeepsEveryOption()
    {
        var saved = Changed();
        Assert.True(OptionsFile.Save(folder, saved, log));

        var loaded = OptionsFile.Load(folder, log);

        Assert.Equal(OptionsFile.Format(saved), OptionsFile.Format(loaded));
        Assert.NotEqual(OptionsFile.Format(new PlayerOptions()), OptionsFile.Format(loaded));
        Assert.Equal("I", loaded.Bindings.Key(InputAction.Throttle, 0));
        Assert.Null(loaded.Bindings.Key(InputAction.Brake, 1));
        Assert.Equal(PadInput.RightBumper, loaded.Bindings.Pad(InputAction.Handbrake));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]   // --no-ghost holds for the run whatever was saved
    public void GhostCar_FollowsTheSavedChoice_UnlessTheRunForbidsIt(bool saved, bool forbidden, bool shown)
    {
        OptionsFile.Save(folder, new PlayerOptions { GhostCar = saved }, log);
        using var host = new HeadlessHost(new SceneList());
        if (forbidden)
            GhostOption.Forbid(host.Runtime);

        OptionsStore.Open(host.Runtime, folder, host.Log);

        Assert.Equal(shown, GhostOption.IsOn(host.Runtime));
    }

    [Fact]
    public void Save_ReplacesTheFileWhole_LeavingNoTemporaryFile()
    {
        OptionsFile.Save(folder, new PlayerOptions(), log);
        OptionsFile.Save(folder, Changed(), log);

        Assert.Equal([OptionsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(125, OptionsFile.Load(folder, log).HudScale);
    }

    [Fact]
    public void Save_WhereNoFolderCanBeMade_SaysSoAndKeepsGoing()
    {
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "not a folder");

        Assert.False(OptionsFile.Save(Path.Combine(blocked, "gate-rally"), Changed(), log));
        Assert.Single(log.Lines, l => l.StartsWith("options could not be saved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "display": { "hudScale": 110 } }""", 100, false, 60)]   // a file from before the render scale
    [InlineData("""{ "display": { "renderScale": 70, "autoRenderScale": true, "targetFps": 120 } }""", 70, true, 120)]
    [InlineData("""{ "display": { "renderScale": 10, "targetFps": 5 } }""", 50, false, 30)]
    [InlineData("""{ "display": { "renderScale": 400, "targetFps": 1000 } }""", 100, false, 144)]
    [InlineData("""{ "display": { "renderScale": -5 } }""", 50, false, 60)]
    public void RenderScaleOptions_ReadWithDefaultsAndIntoRange(string text, int scale, bool auto, int fps)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, text);

        var o = OptionsFile.Load(folder, log);

        Assert.Equal((scale, auto, fps), (o.RenderScale, o.AutoRenderScale, o.TargetFps));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("""{ "display": { "hudScale": 110 } }""", RenderQuality.High)]   // a file from before the choice
    [InlineData("""{ "display": { "quality": "low" } }""", RenderQuality.Low)]
    [InlineData("""{ "display": { "quality": "LOW" } }""", RenderQuality.Low)]
    [InlineData("""{ "display": { "quality": "high" } }""", RenderQuality.High)]
    [InlineData("""{ "display": { "quality": "ultra" } }""", RenderQuality.High)]   // a word this game does not know
    [InlineData("""{ "display": { "quality": "0" } }""", RenderQuality.High)]     // not an enum's number either
    public void Quality_ReadsLowOrHigh_AnythingElseKeepsHigh(string text, RenderQuality expected)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, text);

        Assert.Equal(expected, OptionsFile.Load(folder, log).Quality);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(RenderQuality.Low, "\"quality\": \"low\"")]
    [InlineData(RenderQuality.High, "\"quality\": \"high\"")]
    public void Quality_IsWrittenAsAWord_AndReachesTheRuntimesSetting(RenderQuality quality, string line)
    {
        Assert.Contains(line, OptionsFile.Format(new PlayerOptions { Quality = quality }), StringComparison.Ordinal);
        OptionsFile.Save(folder, new PlayerOptions { Quality = quality }, log);
        using var host = new HeadlessHost(new SceneList());

        OptionsStore.Open(host.Runtime, folder, host.Log);

        Assert.Equal(quality, QualitySetting.Of(host.Runtime).Quality);
    }

    [Fact]
    public void NoFile_GivesTheDefaults_Silently()
    {
        Assert.Equal(OptionsFile.Format(new PlayerOptions()), OptionsFile.Format(OptionsFile.Load(folder, log)));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{ \"audio\": { \"effects\": 0.5 ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"audio\": 5 }")]
    [InlineData("{ \"audio\": { \"effects\": \"loud\" } }")]
    [InlineData("{ \"display\": { \"hudScale\": 1.5 } }")]
    [InlineData("{ \"controls\": { \"bindings\": { \"Throttle\": { \"keys\": [7] } } } }")]
    public void DamagedFile_IsKeptAside_DefaultsUsed_OneLogLine(string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, text);

        var loaded = OptionsFile.Load(folder, log);

        Assert.Equal(OptionsFile.Format(new PlayerOptions()), OptionsFile.Format(loaded));
        Assert.False(File.Exists(FilePath), "the damaged file is moved out of the way");
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt-1"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains("options.json.corrupt-1", line);
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to a device")]
    public async Task NotARegularFile_IsSetAsideUnread_DefaultsUsed_OneLogLine(string kind)
    {
        Directory.CreateDirectory(folder);
        if (kind == "named pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath]);
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
            File.CreateSymbolicLink(FilePath, "/dev/null");

        // Reading a pipe nobody writes to waits for good; the guard only keeps a failing run from hanging.
        var load = Task.Run(() => OptionsFile.Load(folder, log));
        try
        {
            await load.WaitAsync(TimeSpan.FromMinutes(1));
        }
        catch (TimeoutException)
        {
            // Open the pipe for writing so the stuck reader sees its end and the test run can go on.
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("loading the options waited on the named pipe");
        }

        Assert.Equal(OptionsFile.Format(new PlayerOptions()), OptionsFile.Format(await load));
        Assert.False(File.Exists(FilePath), "the pipe or link is moved out of the way");
        Assert.True(File.Exists(FilePath + ".corrupt-1"), "kept beside, as a damaged file is");
        var line = Assert.Single(log.Lines);
        Assert.Contains("not a regular file", line);
        Assert.Contains("options.json.corrupt-1", line);

        // The next save writes a plain file in its place.
        Assert.True(OptionsFile.Save(folder, Changed(), log));
        Assert.Equal(OptionsFile.Format(Changed()), OptionsFile.Format(OptionsFile.Load(folder, log)));
    }

    [Fact]
    public void DamagedAgain_IsKeptBesideTheFirst_NotOverIt()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{");
        OptionsFile.Load(folder, log);
        File.WriteAllText(FilePath, "}");
        OptionsFile.Load(folder, log);

        Assert.Equal("{", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("}", File.ReadAllText(FilePath + ".corrupt-2"));
    }

    [Theory]
    [InlineData("FaceRight,FaceLeft")] // as flags, 2 | 3: FaceLeft
    [InlineData("FaceDown,FaceDown")]
    [InlineData("3")]
    [InlineData("faceup")]
    [InlineData("")]
    public void PadNameThatIsNotOneInput_KeepsTheDefault(string pad)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, $$"""{ "controls": { "bindings": { "Throttle": { "pad": "{{pad}}" } } } }""");

        var o = OptionsFile.Load(folder, log);

        Assert.Equal(PadInput.RightTrigger, o.Bindings.Pad(InputAction.Throttle));
    }

    [Fact]
    public void ValuesOutOfRange_AreBroughtIntoRange_UnknownNamesKeepTheirDefaults()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, """
            { "audio": { "effects": -3, "engine": 7 },
              "camera": { "distance": 500, "fieldOfView": 1 },
              "display": { "hudScale": 900, "width": 5 },
              "controls": { "sensitivity": 0, "bindings": {
                  "Throttle": { "keys": ["NoSuchKey", "F12"], "pad": "Wiggle" },
                  "Fly": { "keys": ["Q"] } } },
              "later": { "something": true } }
            """);

        var o = OptionsFile.Load(folder, log);

        Assert.Equal((0f, 1f), (o.EffectsVolume, o.EngineVolume));
        Assert.Equal((PlayerOptions.MaxDistance, PlayerOptions.MinFieldOfView), (o.CameraDistance, o.FieldOfView));
        Assert.Equal((PlayerOptions.MaxHudScale, 320), (o.HudScale, o.WindowWidth));
        Assert.Equal(0.5f, o.SteeringSensitivity);
        Assert.Equal(("W", "Up", PadInput.RightTrigger),
            (o.Bindings.Key(InputAction.Throttle, 0), o.Bindings.Key(InputAction.Throttle, 1), o.Bindings.Pad(InputAction.Throttle)));
        Assert.Empty(log.Lines);
    }
}
