using System.Globalization;
using System.Numerics;
using System.Text;
using GateRally.Game.Scenes;
using GateRally.Desktop.Input;
using GateRally.Desktop.Launch;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game;
using GateRally.Game.Options;
using GateRally.Vehicles;
using Microsoft.Data.Sqlite;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Two games in one process, each the program's own headless host playing an input script (pointer clicks,
/// slider drags, key presses): whatever one does changes nothing in the other, on one thread or two, and each
/// ends bit for bit as when it ran alone.
/// </summary>
public sealed class TwoGamesTests
{
    private const int Frames = 420;

    /// <summary>One game of the program: its own data and config folders, scene and script (stepped here, so the frame limit is unused).</summary>
    private sealed class Game : IDisposable
    {
        private readonly TempFolder dir = new();
        private readonly InputFeed feed;
        private readonly StringWriter output = new();

        public Game(string scene, string script)
        {
            File.WriteAllText(dir.File("play.txt"), script);
            var options = CommandLine.Parse(
                ["--headless", "--frames", "1", "--offline", "--data-dir", dir.Path, "--config-dir", dir.File("config"), "--input", dir.File("play.txt")], out var error)
                ?? throw new InvalidOperationException(error);
            feed = InputFeed.Open(options);
            var scenes = GameSceneList.Create();
            Assert.True(scenes.TryResolve(scene, out var index), scene);
            Host = Program.CreateHost(scenes, options, output, feed);
            Host.Start(index);
        }

        public GameHost Host { get; }
        public GameRuntime Runtime => Host.Runtime;

        public void Frame() => Host.Frame();

        /// <summary>What the game is left with: scene, clock, steering, camera, volumes, options, vehicle, and its whole store.</summary>
        public string State()
        {
            var rt = Runtime;
            var s = new StringBuilder();
            void Line(string name, params object[] values) =>
                s.Append(name).Append(": ").AppendJoin(' ', values.Select(v => v switch
                {
                    float f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture),
                    double d => BitConverter.DoubleToInt64Bits(d).ToString("x16", CultureInfo.InvariantCulture),
                    Vector3 v3 => $"{Bits(v3.X)},{Bits(v3.Y)},{Bits(v3.Z)}",
                    Quaternion q => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}",
                    _ => Convert.ToString(v, CultureInfo.InvariantCulture),
                })).Append('\n');

            Line("scene", rt.Scene.Name, Host.FrameIndex, rt.Clock.Time, rt.Clock.UnscaledTime, rt.Clock.Scale);
            var steering = VehicleInputSettings.Of(rt);
            Line("steering", steering.Control, steering.SteeringAssist);
            var camera = VehicleCameraConfig.Of(rt);
            Line("camera choice", camera.Distance, camera.Height, camera.FieldOfView);
            if (rt.Scene.FindFirst<FollowCamera>() is { } follow)
                Line("follow camera", follow.Distance, follow.Height, follow.Transform.Position);
            Line("volumes", rt.Platform.MasterVolume, rt.Audio.VolumeOf(AudioCategory.Effects), rt.Audio.VolumeOf(AudioCategory.Engine),
                rt.Audio.VolumeOf(AudioCategory.Interface));
            Line("options", OptionsFile.Format(OptionsStore.Of(rt).Options).ReplaceLineEndings(" "));
            if (rt.Scene.FindFirst<VehicleDrive>() is { } car)
                Line("car", car.Transform.Position, car.Transform.Rotation, car.ForwardSpeed);
            foreach (var (key, value) in StoreRows())
                Line("pref " + key, value);
            return s.ToString();
        }

        private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

        /// <summary>Every row of the store's file, as committed (each change is committed at once).</summary>
        private IEnumerable<(string, string)> StoreRows()
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Host.Store.FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
            }.ToString());
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT key, int_value, text_value FROM prefs ORDER BY key";
            using var rows = query.ExecuteReader();
            var list = new List<(string, string)>();
            while (rows.Read())
                list.Add((rows.GetString(0), rows.IsDBNull(1) ? "text " + rows.GetString(2) : "int " + rows.GetInt64(1)));
            return list;
        }

        public void Dispose()
        {
            Host.Dispose();
            feed.Dispose();
            dir.Dispose();
        }
    }

    // ---- where a player clicks, measured on the built scenes so the scripts follow the layout ----

    private sealed record Layout(string Options, string Tilt, string Steering, Func<float, string> Distance, Func<float, string> Height,
                                 string AllOptions, string AudioTab, Func<float, string> Effects, Func<float, string> Engine, string Close,
                                 string Menu);

    private static readonly Lazy<Layout> FreeMap = new(() =>
    {
        using var host = new HeadlessHost(GameSceneList.Create()).Start(GameScenes.FreeDrive);
        var canvas = host.Scene.Find("FreeDriveCanvas")!;
        var panel = canvas.FindChild("FreeModePanel")!;
        var options = host.Scene.Find(OptionsScreen.ObjectName)!.FindChild("Backdrop")!.FindChild("Panel")!;
        var audio = options.FindChild("AudioPage")!;
        return new Layout(At(canvas.FindChild("Options")!), At(panel.FindChild("Controls")!.FindChild("Tilt")!),
            At(panel.FindChild("Controls")!.FindChild("Steering")!), Along(panel.FindChild("Distance")!), Along(panel.FindChild("Height")!),
            At(panel.FindChild("AllOptions")!), At(options.FindChild("AudioTab")!), Along(audio.FindChild("Effects")!.FindChild("Slider")!),
            Along(audio.FindChild("Engine")!.FindChild("Slider")!), At(options.FindChild("Close")!),
            At(panel.FindChild("Buttons")!.FindChild("Menu")!));
    });

    private static string At(SceneObject o) => Point(UiRect.Compute(o).Centre);

    private static Func<float, string> Along(SceneObject slider)
    {
        var r = UiRect.Compute(slider);
        return t => Point(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2));
    }

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##} {p.Y:0.##}");

    /// <summary>A slider dragged: pressed at one point, moved to another a frame later, let go there.</summary>
    private static string Drag(Func<float, string> slider, float from, float to) =>
        $"press {slider(from)}\nwait 1\nmove {slider(to)}\nwait 1\nrelease {slider(to)}\n";

    /// <summary>A key held for some frames.</summary>
    private static string Hold(string key, int frames) => $"key down {key}\nwait {frames}\nkey up {key}\n";

    /// <summary>Drives, shows, hides and shows the panel (the map's pause), picks Tilt (pressed and let go a frame apart), drags the
    /// distance, sets the effects volume, closes the panel by Esc and drives on.</summary>
    private static string ScriptA(Layout l) =>
        "wait 20\nkey down W\nwait 80\n" + Hold("D", 25) + "wait 20\nkey up W\n"
        + $"click {l.Options}\nwait 3\nclick {l.Options}\nwait 3\nclick {l.Options}\nwait 3\npress {l.Tilt}\nwait 1\nrelease {l.Tilt}\nwait 3\n"
        + Drag(l.Distance, 0.2f, 0.85f) + $"wait 3\nclick {l.AllOptions}\nwait 3\nclick {l.AudioTab}\nwait 2\n"
        + Drag(l.Effects, 0.5f, 0.3f) + $"wait 2\nclick {l.Close}\nwait 3\n"
        + Hold("Escape", 1) + "wait 2\n" + Hold("C", 1) + Hold("W", 60) + "wait 10\n";

    /// <summary>Drives and steers the other way, opens the panel, picks the wheel, drags the height, sets the engine volume, closes the
    /// panel by Esc, reverses, then leaves by the panel's Menu.</summary>
    private static string ScriptB(Layout l) =>
        "wait 10\nkey down W\n" + Hold("A", 50) + "wait 40\nkey up W\n"
        + $"click {l.Options}\nwait 2\nclick {l.Steering}\nwait 2\n" + Drag(l.Height, 0.8f, 0.1f) + $"wait 2\nclick {l.AllOptions}\nwait 2\n"
        + Drag(l.Engine, 0.5f, 0.9f) + $"wait 2\nclick {l.Close}\nwait 2\n"
        + Hold("Escape", 1) + "wait 2\n" + Hold("S", 40) + "wait 5\n" + $"click {l.Options}\nwait 2\nclick {l.Menu}\nwait 30\n";

    private static (Game A, Game B) Pair() =>
        (new Game("Free Drive", ScriptA(FreeMap.Value)), new Game("Desert Drive", ScriptB(FreeMap.Value)));

    private static string Solo(string scene, string script)
    {
        using var game = new Game(scene, script);
        for (var i = 0; i < Frames; i++)
            game.Frame();
        return game.State();
    }

    [Fact]
    public void ClickOnTilt_WithAFrameOfTheOtherGameBetween_SteersOnlyTheGameClickedIn()
    {
        var l = FreeMap.Value;
        using var a = new Game("Free Drive", $"wait 3\nclick {l.Options}\nwait 3\npress {l.Tilt}\nwait 1\nrelease {l.Tilt}\nwait 3\n");
        using var b = new Game("Free Drive", "wait 20\n");
        var before = b.State();
        for (var i = 0; i < 12; i++)
        {
            a.Frame();
            b.Frame();
        }

        Assert.Equal("Tilt", a.Host.Store.GetString("ControlType"));
        Assert.Equal(ControlType.Tilt, VehicleInputSettings.Of(a.Runtime).Control);
        Assert.Equal(ControlType.Button, VehicleInputSettings.Of(b.Runtime).Control);
        Assert.False(b.Host.Store.HasKey("ControlType"), "the other game's store is untouched");
        Assert.Equal(Strip(before), Strip(b.State()));
    }

    /// <summary>The parts of a state that do not move by themselves while nobody touches the game.</summary>
    private static string Strip(string state) =>
        string.Join('\n', state.Split('\n').Where(l => !l.StartsWith("scene", StringComparison.Ordinal) && !l.StartsWith("car", StringComparison.Ordinal)
                                                        && !l.StartsWith("follow camera", StringComparison.Ordinal)));

    /// <summary>Each script's game run alone, the reference both pairings must match bit for bit.</summary>
    private static readonly Lazy<(string A, string B)> Alone = new(() =>
        (Solo("Free Drive", ScriptA(FreeMap.Value)), Solo("Desert Drive", ScriptB(FreeMap.Value))));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoGames_FrameByFrameOnOneThread_OrOnTwoThreadsAtOnce_EachEndAsWhenRunAlone(bool twoThreads)
    {
        var (soloA, soloB) = Alone.Value;
        var (a, b) = Pair();
        using (a)
        using (b)
        {
            if (twoThreads)
                RunAtOnce(a, b);
            else
                for (var i = 0; i < Frames; i++)
                {
                    a.Frame();
                    b.Frame();
                }

            Assert.Equal(soloA, a.State());
            Assert.Equal(soloB, b.State());
        }

        // The scripts did what they say, so the comparison compares something.
        Assert.Contains("steering: Tilt", soloA);
        Assert.Contains("pref ControlType: text Tilt", soloA);
        Assert.Contains("steering: Steering", soloB);
        Assert.Contains("scene: Main Menu", soloB);
        Assert.Contains("scene: Free Drive", soloA);
        Assert.NotEqual(Line(soloA, "volumes"), Line(soloB, "volumes"));
        Assert.NotEqual(Line(soloA, "camera choice"), Line(soloB, "camera choice"));
    }

    /// <summary>Both games on threads of their own, released together, each running all its frames.</summary>
    private static void RunAtOnce(Game a, Game b)
    {
        using var start = new Barrier(2);
        Exception? failure = null;
        Thread Run(Game game) => new(() =>
        {
            try
            {
                start.SignalAndWait();
                for (var i = 0; i < Frames; i++)
                    game.Frame();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        var ta = Run(a);
        var tb = Run(b);
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        Assert.Null(failure);
    }

    private static string Line(string state, string name) => state.Split('\n').Single(l => l.StartsWith(name + ":", StringComparison.Ordinal));
}
