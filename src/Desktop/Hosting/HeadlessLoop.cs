using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;

namespace GateRally.Desktop.Hosting;

/// <summary>The game without a window: the same runtime, a fixed 1/60 s per frame, no drawing and no sound.</summary>
public static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames or until the game quits; returns the exit code.</summary>
    public static int Run(GameRuntime runtime, int frames, InputFeed? feed = null)
    {
        var mapper = new InputMapper { Options = OptionsStore.Of(runtime).Options };
        for (var i = 0; i < frames && !runtime.Platform.QuitRequested; i++)
        {
            if (feed is { HasScript: true })
            {
                var device = feed.Next(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
                mapper.Apply(device, runtime.Input);
                feed.Mapped(device, runtime.Input);
            }

            WidgetInput.Process(runtime);
            runtime.RunFrame(FrameSeconds);
            // Nothing plays the requests here; drop them as the sound system would after playing.
            runtime.Audio.Clear();
        }

        return 0;
    }
}
