/*
 * Checks two effects of GameLaunch.Prepare: the click sound for pointer presses on buttons, and
 * the optional level written to the store. The sound tests share a host with one centred button
 * and a recording sound part; they feed pointer state in by hand, advance frames and compare the
 * clips heard. Prepare runs before Start, so its additions are present when the first scene comes
 * up.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Tests.Frontend;

/// <summary>What the game adds to a run before its first scene, on any host.</summary>
public sealed class GameLaunchTests
{
    /// <summary>Keeps what it was asked to play.</summary>
    private sealed class Ears : ISoundPart
    {
        public readonly List<string> Heard = new();

        public void Open(GameHost host)
        {
        }

        /// <summary>
        /// Copies the pending clip names and then empties the queue. Without the clear, one request
        /// would be heard again in each later frame and the single expected click would become
        /// several.
        /// </summary>
        public void Play(GameRuntime runtime)
        {
            foreach (var r in runtime.Audio.Requests)
                Heard.Add(r.Clip);
            runtime.Audio.Clear();
        }

        public void Dispose()
        {
        }
    }

    private static GameHost HostWithButton(Ears ears, out Button button)
    {
        // The scene callback fills this local only when Start builds the scene, so the out
        // parameter is assigned after that. A lambda cannot capture an out parameter, hence the
        // extra variable.
        Button b = null!;
        var scenes = new SceneList().Add(0, "Menu", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = canvas.CreateChild("Go");
            o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
            b = o.AddComponent<Button>();
        });
        var host = new GameHost(scenes, new HostOptions(), sound: ears);
        GameLaunch.Prepare(host.Runtime, level: null);
        host.Start(0);
        button = b;
        return host;
    }

    [Fact]
    public void AButtonClickedWithThePointer_Clicks_ButOnePressedByCode_DoesNot()
    {
        var ears = new Ears();
        using var host = HostWithButton(ears, out var button);
        button.Press();
        host.Frame();
        Assert.Empty(ears.Heard);

        // The button is anchored at the canvas's centre, and (640, 360) is the centre of a 1280 by
        // 720 window. Press and release go into separate frames, which together make one click.
        host.Input.PointerPosition = new Vector2(640, 360);
        host.Input.PointerDown = host.Input.PointerPressed = true;
        host.Frame();
        host.Input.PointerDown = false;
        host.Input.PointerReleased = true;
        host.Frame();

        Assert.Equal([SoundClips.Click], ears.Heard);
    }

    [Fact]
    public void AClickOnAButtonThatCannotBePressed_IsSilent()
    {
        var ears = new Ears();
        using var host = HostWithButton(ears, out var button);
        // The same pointer moves as in the clicking test, so the silence can only come from the
        // button being disabled.
        button.Interactable = false;

        host.Input.PointerPosition = new Vector2(640, 360);
        host.Input.PointerDown = host.Input.PointerPressed = true;
        host.Frame();
        host.Input.PointerDown = false;
        host.Input.PointerReleased = true;
        host.Frame();

        Assert.Empty(ears.Heard);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(4, "4")]
    [InlineData(0, "0")]
    public void ALevelGiven_IsWrittenAsTheGamesLevelText(int? level, string? written)
    {
        using var host = new GameHost(new SceneList().Add(0, "Menu", _ => { }), new HostOptions());
        GameLaunch.Prepare(host.Runtime, level);
        // An absent key is mapped to null, which separates "no level given" from level 0: the
        // latter must be written as the text "0".
        Assert.Equal(written, host.Store.HasKey(PrefKeys.Level) ? host.Store.GetString(PrefKeys.Level) : null);
    }
}
