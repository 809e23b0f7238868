/*
 * Checks that rebound keys reach the throttle, steering and one-shot actions, in two ways. The
 * short tests play a script through ScriptPlayer and InputMapper in memory and read the resulting
 * InputState. The last test runs the whole program headless: one run rebinds the throttle by
 * clicking through the options screen, and later runs on the same config folder drive a car. Those
 * later runs add a Free Drive scene carrying a SpeedProbe, which the test creates itself so that
 * it can read the top speed once the program has returned.
 */
using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Game;
using GateRally.Game.Options;
using GateRally.Game.Scenes;
using GateRally.Vehicles;

namespace GateRally.Desktop.Tests;

/// <summary>The player's key bindings from the options file to the car, through the same mapping a window uses.</summary>
public class RemapTests
{
    /// <summary>
    /// Returns the input as the last frame left it, not a sum over frames. One player, mapper and
    /// state serve the whole loop, so a key that goes down in the first frame and is never released
    /// still counts in the second.
    /// </summary>
    private static InputState Map(string script, KeyBindings bindings, int frames)
    {
        var player = new ScriptPlayer(InputScript.Parse(script)) { Bindings = new BoundKeys(bindings) };
        var mapper = new InputMapper();
        var input = new InputState();
        for (var i = 0; i < frames; i++)
            mapper.Apply(player.Next(new Vector2(1280, 720)), input);
        return input;
    }

    [Theory]
    [InlineData("key down I", 1f)]
    [InlineData("key down Up", 1f)]
    [InlineData("key down W", 0f)]
    public void RemappedThrottle_DrivesFromTheNewKey_NotTheOld(string script, float throttle)
    {
        var bindings = new KeyBindings();
        bindings.BindKey(InputAction.Throttle, 0, "I");

        Assert.Equal(throttle, Map(script, bindings, 2).Throttle);
    }

    [Fact]
    public void AKeyTakenForAnotherAction_NoLongerDoesItsOldJob()
    {
        var bindings = new KeyBindings();
        bindings.BindKey(InputAction.SteerRight, 0, "A");

        var input = Map("key down A", bindings, 2);

        // Exactly 1 means A now steers right and nothing else; a leftover pull the other way would
        // lower the sum.
        Assert.Equal(1f, input.Steer);
    }

    [Fact]
    public void OneShotActions_FollowTheirKeys_AndTheLastGateKeyArrives()
    {
        var bindings = new KeyBindings();
        bindings.BindKey(InputAction.Back, 0, "P");
        // With no wait in the script, both taps fall into the single frame read below.
        // KeyPressedName then gives P, the first of the two keys.
        var player = new ScriptPlayer(InputScript.Parse("key down P\nkey up P\nkey down Backspace\nkey up Backspace")) { Bindings = new BoundKeys(bindings) };

        var d = player.Next(new Vector2(1280, 720));
        var input = new InputState();
        new InputMapper().Apply(d, input);

        Assert.True(input.BackPressed);
        Assert.True(input.LastGatePressed);
        Assert.Equal("P", input.KeyPressedName);
    }

    [Fact]
    public void SteeringSensitivity_ScalesTheSteer()
    {
        var mapper = new InputMapper { Options = new PlayerOptions { SteeringSensitivity = 0.5f } };
        var input = new InputState();
        // A fully pressed right key steers 1, so the 0.5 sensitivity gives 0.5 in the very first
        // frame.
        mapper.Apply(new DeviceSnapshot { RightKey = true }, input);
        Assert.Equal(0.5f, input.Steer);
    }

    [Fact]
    public void EveryBindableKeyName_IsAScriptKey_WithAWindowKey()
    {
        // Sorting both sides makes declaration order irrelevant, while a name missing from either
        // list still fails. The round trip below also catches two script keys that share one
        // window key, since only one of them could come back.
        Assert.Equal(KeyNames.All.OrderBy(n => n, StringComparer.Ordinal), Enum.GetNames<ScriptKey>().OrderBy(n => n, StringComparer.Ordinal));
        foreach (var k in Enum.GetValues<ScriptKey>())
            Assert.True(KeyTable.FromWindow(KeyTable.ToWindow(k), out var back) && back == k, k.ToString());
    }

    /// <summary>Free Drive with a probe that notes the player's top speed, so a headless run shows whether the car moved.</summary>
    private sealed class ProbedFreeDrive(SpeedProbe probe) : Engine.SceneRecipe
    {
        public const int Index = 42;
        public const string Name = "Probed Free Drive";

        public override object? Prepare(GameRuntime runtime, Action<float> reportProgress) => new FreeDriveScene().Prepare(runtime, reportProgress);

        public override void Build(Scene scene, object? prepared)
        {
            // Prepare ran on a different FreeDriveScene instance, so whatever Build needs from it
            // must travel in the prepared object.
            new FreeDriveScene().Build(scene, prepared);
            scene.CreateObject("Probe").AddComponent(probe);
        }
    }

    private sealed class SpeedProbe : Component
    {
        public float TopKmh;
        private int frames;

        // From the frame the key goes down: the drop onto the road at the start is no driving.
        protected override void Tick()
        {
            // Ticks 1 to 30 are skipped, matching the "wait 30" in Drive's script; change both
            // together. The factor 3.6 turns m/s into km/h, and as the maximum starts at 0,
            // rolling backwards leaves it there.
            if (++frames > 30 && FindWithTag("Car")?.GetComponent<VehicleDrive>() is { } car)
                TopKmh = MathF.Max(TopKmh, car.ForwardSpeed * 3.6f);
        }
    }

    /// <summary>
    /// The script file is overwritten on each call, but the data and config folders stay, which is
    /// how a binding saved by one run reaches the next.
    /// </summary>
    private static (int Code, string Err) Run(TempFolder dir, string script, string[] args, GameEntryPoints? entries = null)
    {
        var path = dir.File("script.txt");
        File.WriteAllText(path, script);
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--data-dir", dir.File("data"), "--config-dir", dir.File("config"), "--input", path, .. args],
            new StringWriter(), errors, entries);
        return (code, errors.ToString());
    }

    private static float Drive(TempFolder dir, string key)
    {
        var probe = new SpeedProbe();
        var entries = GameEntryPoints.Game with
        {
            AddScenes = list => list.Add(ProbedFreeDrive.Index, ProbedFreeDrive.Name, new ProbedFreeDrive(probe)),
        };
        // The waits add up to the 180 frames of the run, so the key is held from frame 30 until
        // the program ends.
        var (code, err) = Run(dir, $"wait 30\nkey down {key}\nwait 150\n", ["--frames", "180", "--scene", ProbedFreeDrive.Name], entries);
        Assert.True(code == 0, err);
        return probe.TopKmh;
    }

    [Fact]
    public void RebindOnTheOptionsScreen_ThenNextStart_TheNewKeyDrivesTheCar()
    {
        using var dir = new TempFolder();
        // First run: the main menu's Options button, the Controls tab, the throttle's first key, then I.
        var (code, err) = Run(dir, "wait 5\nclick 420 36\nwait 3\nclick 535 142\nwait 3\nclick 555 228\nwait 3\nkey down I\nkey up I\nwait 5\n",
            ["--frames", "30"]);
        Assert.True(code == 0, err);
        using (var log = new GameLog())
            Assert.Equal("I", OptionsFile.Load(dir.File("config"), log).Bindings.Key(InputAction.Throttle, 0));

        // Second run on the same config folder: I drives, W does nothing any more.
        var withNew = Drive(dir, "I");
        // The same drive with the old key is the control: the limits of 10 and 1 km/h leave room
        // for a little rolling without mistaking it for driving.
        var withOld = Drive(dir, "W");
        Assert.True(withNew > 10f, $"the car drove off on the new throttle key (top {withNew:0.0} km/h)");
        Assert.True(withOld < 1f, $"the old throttle key no longer drives (top {withOld:0.0} km/h)");
    }
}
