/*
 * Follows a restart key from the key bindings through a parsed input script, the script player and
 * the input mapper to the restart flag. The binding cases play one scripted frame against default
 * or rebound keys. A separate test takes the default key and checks that the options file and the
 * script parser know it and that looking the key up leads back to the restart action.
 */
using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine.Platform;
using GateRally.Game.Options;

namespace GateRally.Desktop.Tests;

/// <summary>The restart action from its key, default or rebound, to the runtime's one-frame flag.</summary>
public class RestartBindingTests
{
    private static bool RestartFrom(string script, KeyBindings bindings)
    {
        var player = new ScriptPlayer(InputScript.Parse(script)) { Bindings = new BoundKeys(bindings) };
        var input = new InputState();
        new InputMapper().Apply(player.Next(new Vector2(1280, 720)), input);
        return input.RestartPressed;
    }

    [Theory]
    [InlineData(null, "F5", true)]
    [InlineData(null, "T", false)]
    [InlineData("T", "T", true)]
    [InlineData("T", "F5", false)]
    public void RestartKey_FollowsItsBinding(string? rebound, string pressed, bool restarts)
    {
        var bindings = new KeyBindings();
        if (rebound is not null)
            bindings.BindKey(InputAction.Restart, 0, rebound);

        // No wait separates the press from the release, so both reach the single frame that
        // RestartFrom plays.
        Assert.Equal(restarts, RestartFrom($"key down {pressed}\nkey up {pressed}", bindings));
    }

    [Fact]
    public void RestartDefault_IsAKeyNoOtherActionUses()
    {
        var bindings = KeyBindings.Defaults();
        var key = bindings.Key(InputAction.Restart, 0);

        Assert.True(KeyNames.IsKnown(key), "the default can be named in the options file");
        Assert.Equal(InputAction.Restart, bindings.ActionOfKey(key!));
        Assert.True(InputScript.TryParseKey(key!, out _));
    }
}
