using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Play;
using GateRally.Game.Play.Props;
using GateRally.Game.Scenes;
using Microsoft.Data.Sqlite;

namespace GateRally.Game.Tests.Frontend;

/// <summary>
/// The main menu left alone plays a demo drive of an open level and leaves at the first input; the demo
/// writes nothing to the saved progress, whatever it drives through.
/// </summary>
public sealed class AttractModeTests
{
    internal static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.MainMenu);
        host.Step(2);
        return host;
    }

    internal static AttractMode Attract(HeadlessHost host) => host.Scene.FindFirst<AttractMode>()!;

    [Fact]
    public void MenuLeftAlone_PlaysADemoAfter30Seconds_AndTheCarDrivesTheRoute()
    {
        using var host = Menu();
        var attract = Attract(host);

        host.StepSeconds(29f);
        Assert.False(attract.IsPlaying, "no demo before 30 s without input");
        host.StepSeconds(1.2f);

        Assert.True(attract.IsPlaying, "30 s without input start the demo");
        Assert.Equal(1, attract.Showing!.Value.Level); // only level 1 of either course is open on a fresh store
        var car = attract.Pilot!.Car!;
        Assert.Null(car.GetComponent<VehicleController>());
        Assert.NotEqual("Car", car.SceneObject.Tag);
        Assert.False(host.Scene.Roots.Single(o => o.Name == "Stand").ActiveSelf, "the showroom makes way for the demo");

        host.StepSeconds(8f);
        Assert.True(attract.Pilot!.Progress > 30f, $"the autopilot drives the demo car along the route (at {attract.Pilot.Progress:F0} m)");
    }

    [Fact]
    public void Demo_ReadsItsLevelFromItsOwnGamesContent()
    {
        // This game's content has no level files: the demo cannot read one there, whatever the program ships.
        var content = Path.Combine(Path.GetTempPath(), "gate-rally-no-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            foreach (var file in Directory.GetFiles(Engine.Assets.Resources.DefaultContentRoot, "*.json"))
                File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
            using var host = new HeadlessHost(GameSceneList.Create());
            Engine.Assets.Resources.MoveContentRoot(host.Runtime, content);
            host.Start(GameScenes.MainMenu);
            var attract = Attract(host);

            host.StepSeconds(30.5f);

            Assert.False(attract.IsPlaying, "no demo without a level file in the game's content");
            Assert.Contains(host.Log.Lines, l => l.StartsWith("demo drive:", StringComparison.Ordinal) && l.Contains(content, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>The showroom's loops that the desktop sound would play: looping, playing, on an active object.</summary>
    private static int ShowroomSounding(HeadlessHost host)
    {
        var sources = new List<Engine.Audio.AudioSource>();
        host.Scene.Roots.Single(o => o.Name == "Stand").GetComponentsInChildren(sources);
        return sources.Count(s => s.Loop && s.IsPlaying && s.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a second demo followed the first before the input came
    public void AfterTheDemo_TheShowroomSoundsAgain(bool twoDemos)
    {
        using var host = Menu();
        var attract = Attract(host);
        var before = ShowroomSounding(host);
        Assert.True(before > 0, "the menu has a sound of its own: the car on the stand idles");
        if (twoDemos)
            attract.MaxDriveSeconds = 2f;

        host.StepSeconds(twoDemos ? 34f : 31f);
        Assert.True(attract.IsPlaying);
        AttractModeInputTests.Give(host.Input, "key");
        host.Step();
        AttractModeInputTests.Clear(host.Input);

        Assert.False(attract.IsPlaying);
        Assert.Equal(before, ShowroomSounding(host));
    }

    [Fact]
    public void CoinOnTheDemoLine_IsNotCollected()
    {
        using var host = Menu();
        var attract = Attract(host);
        host.StepSeconds(31f);
        var coin = host.Scene.FindFirst<Diamonds>()!.SceneObject;
        var car = attract.Pilot!.Car!;

        car.GetComponent<RigidBody>()!.Teleport(coin.Transform.Position + new Vector3(0f, 0.4f, 0f), coin.Transform.Rotation);
        host.Step(10);

        Assert.False(coin.IsDestroyed, "a coin touched by the demo car stays");
        Assert.Equal(0, host.Store.GetInt(PrefKeys.CoinsLevel));
        Assert.Equal(500, host.Store.GetInt(PrefKeys.Coins));
    }
}

/// <summary>
/// Minutes of demo drives leave the saved progress as it was. A class of its own (the longest case here), because
/// the runner runs classes side by side and the cases of one class one after another.
/// </summary>
public sealed class AttractModeStoreTests
{
    [Fact]
    public void DemoDrives_ForMinutes_WriteNothingToTheStore()
    {
        using var host = AttractModeTests.Menu();
        // Several open levels of both courses, so the demo shows coins, traffic and hazards on its way.
        host.Store.SetInt(PrefKeys.Lock, 5);
        host.Store.SetInt(PrefKeys.Lock1, 4);
        var before = Dump(host);
        var count = host.Store.Count;
        var attract = AttractModeTests.Attract(host);

        var shown = new HashSet<(Course, int)>();
        for (var s = 0; s < 200; s++)
        {
            host.StepSeconds(1f);
            if (attract.Showing is { } level)
                shown.Add(level);
        }

        Assert.True(shown.Count >= 2, $"the demo went on to another level (showed {string.Join(", ", shown)})");
        Assert.Equal(count, host.Store.Count);
        Assert.Equal(before, Dump(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.EndsWith("NewCoins", StringComparison.Ordinal));
    }

    /// <summary>Every row of the store's file, as the game committed it.</summary>
    private static string Dump(HeadlessHost host)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = host.Store.FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add($"{reader.GetString(0)}={(reader.IsDBNull(1) ? "" : reader.GetInt64(1))}/{(reader.IsDBNull(2) ? "" : reader.GetString(2))}");
        return string.Join("\n", rows);
    }
}

/// <summary>
/// Any input ends the demo. A class of its own, each case waits out the idle half-minute, because the runner runs
/// classes side by side and the cases of one class one after another.
/// </summary>
public sealed class AttractModeInputTests
{
    public static TheoryData<string> Inputs() => ["key", "throttle", "steer", "pointer move", "click", "back", "touch"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AnyInput_EndsTheDemoAtOnce_AndBringsTheShowroomBack(string input)
    {
        using var host = AttractModeTests.Menu();
        var attract = AttractModeTests.Attract(host);
        host.StepSeconds(31f);
        Assert.True(attract.IsPlaying);
        var demo = host.Scene.Roots.Single(o => o.Name == "AttractDrive");

        Give(host.Input, input);
        host.Step();
        Clear(host.Input);

        Assert.False(attract.IsPlaying, $"{input} ends the demo in the same frame");
        Assert.True(demo.IsDestroyed, "the demo level is gone");
        Assert.True(host.Scene.Roots.Single(o => o.Name == "Stand").ActiveSelf, "the showroom stand is back");
        Assert.True(host.Scene.Roots.Single(o => o.Name == "World").ActiveSelf);
        Assert.True(attract.Idle < 0.1f, "the idle time starts again");
    }

    internal static void Give(Engine.Platform.InputState input, string kind)
    {
        switch (kind)
        {
            case "key": input.AnyKeyPressed = true; break;
            case "throttle": input.Throttle = 1f; break;
            case "steer": input.Steer = -1f; break;
            case "pointer move": input.PointerPosition += new Vector2(40f, 0f); break;
            case "click": input.AddPointerEdge(true, new Vector2(5f, 700f)); break;
            case "back": input.BackPressed = true; break;
            case "touch": input.AddTouch(new Engine.Platform.Touch(0, new Vector2(5f, 700f), Vector2.Zero, Engine.Platform.TouchPhase.Began)); break;
        }
    }

    internal static void Clear(Engine.Platform.InputState input)
    {
        input.Throttle = 0f;
        input.Steer = 0f;
        input.SetTouches([]);
    }
}
