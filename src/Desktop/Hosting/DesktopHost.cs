/*
 * Runs a game session in a raylib window until a frame limit, the window or the game ends it, and
 * returns the exit code. Run opens the window and closes it again in a finally block, while Loop
 * owns the renderers, sound and input in between. Each pass maps the devices into the runtime's
 * input, lets the widgets use it, steps the runtime, then draws. The order matters, since each
 * stage works on what the one before left in the runtime.
 */
using System.Diagnostics;
using GateRally.Desktop.Input;
using GateRally.Desktop.Rendering;
using GateRally.Desktop.Sound;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The window and its frame loop: read devices, widget input, one runtime frame of real (clamped) time,
/// draw the 3D view, the widgets and the overlay, play sounds. F3 overlay, F11 fullscreen, F12 screenshot.
/// </summary>
public static class DesktopHost
{
    /// <summary>Longest frame time fed to the runtime, seconds: a stall (window drag, breakpoint) is not caught up.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public static int Run(GameSession session, CommandLine options, int firstScene, TextWriter errors, InputFeed? feed = null)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var window = new WindowPlacement(session.Options, options);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        SetConfigFlags(window.Flags);
        InitWindow(window.Width, window.Height, "Gate Rally");
        // This return sits before the try, so neither Closing nor CloseWindow runs for a window
        // that never opened.
        if (!IsWindowReady())
        {
            errors.WriteLine("GateRally: no window could be opened (is a display available? --headless runs without one)");
            return Program.ExitFailure;
        }

        try
        {
            // By default raylib treats Escape as a request to close; Null leaves that key to the
            // game.
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(320, 180);
            window.Opened();
            return Loop(session, options, firstScene, feed, window);
        }
        finally
        {
            window.Closing();
            CloseWindow();
        }
    }

    private static int Loop(GameSession session, CommandLine options, int firstScene, InputFeed? feed, WindowPlacement window)
    {
        var runtime = session.Runtime;
        // The using locals are disposed when Loop returns, before Run's finally closes the window,
        // so graphics resources are freed while their context still exists.
        using var fonts = new FontCache(session.Log);
        using var scene = new SceneRenderer();
        using var sound = SoundSystem.Open(session.Log);
        var widgets = new WidgetRenderer(fonts);
        var overlay = new DebugOverlay();
        var mapper = new InputMapper { Options = session.Options.Options };
        using var taps = ButtonTaps.Open(session.Log);
        runtime.StartScene(firstScene);

        // Started after the first scene is up, so its loading time is not counted in the first
        // frame.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var stats = new FrameStats();
        while (true)
        {
            var closing = WindowShouldClose() || runtime.Platform.QuitRequested;
            // frame counts finished frames: with a limit of 3, the pass that starts at frame 2 is
            // the last. A limit of 0 or 1 still draws one frame, unless closing is seen first.
            var lastFrame = options.Frames is int limit && frame + 1 >= limit;
            if (closing)
                break;

            var now = clock.Elapsed.TotalSeconds;
            // A stall of 0.5 s reaches the runtime as 0.1 s, so game time falls behind the clock
            // instead of jumping.
            var dt = (float)Math.Clamp(now - last, 0.0, MaxFrameSeconds);
            last = now;

            if (IsKeyPressed(KeyboardKey.F11))
                ToggleFullscreen();
            window.Frame();
            if (IsKeyPressed(KeyboardKey.F3))
                overlay.Visible = !overlay.Visible;
            var screenshotKey = IsKeyPressed(KeyboardKey.F12);

            var device = DeviceReader.Read(taps, session.Bindings);
            if (feed is not null)
                device = feed.Next(device);
            mapper.Apply(device, runtime.Input);
            feed?.Mapped(device, runtime.Input);
            // The count is taken before the widgets run, so a change afterwards means that this
            // frame's input clicked something.
            var clicks = runtime.Pointer.Clicks;
            WidgetInput.Process(runtime);
            if (runtime.Pointer.Clicks != clicks)
                sound.PlayClick(runtime);
            runtime.RunFrame(dt);
            overlay.Record(dt, runtime.LastPhysicsMilliseconds);
            sound.Update(runtime);

            // The difference of two per-thread counters gives the bytes allocated by drawing
            // alone; it is read before any screenshot adds its own.
            var drawStart = GC.GetAllocatedBytesForCurrentThread();
            BeginDrawing();
            DrawFrame(runtime, scene, widgets, overlay, fonts);
            stats.AddDrawBytes(GC.GetAllocatedBytesForCurrentThread() - drawStart);
            if (screenshotKey)
                SaveNumberedScreenshot(session);
            // Taken before EndDrawing, which swaps the buffers and ends the frame.
            if (lastFrame && options.ScreenshotPath is { } path)
                SaveScreenshot(session, path);
            EndDrawing();
            if (screenshotKey)
                RemoveBuiltInScreenshots();

            frame++;
            stats.EndFrame(clock.Elapsed.TotalSeconds);
            if (lastFrame)
            {
                session.Log.Write(stats.Summary());
                return Program.ExitOk;
            }
        }

        // Reached only through the break above. A run that hits its frame limit returns inside the
        // loop with its screenshot already saved, so none is written twice.
        session.Log.Write(stats.Summary());
        // Closed by the window or the game: the screenshot shows the frame as it stands.
        if (options.ScreenshotPath is { } closingPath)
        {
            BeginDrawing();
            DrawFrame(runtime, scene, widgets, overlay, fonts);
            SaveScreenshot(session, closingPath);
            EndDrawing();
        }

        return Program.ExitOk;
    }

    private static void DrawFrame(GameRuntime runtime, SceneRenderer scene, WidgetRenderer widgets, DebugOverlay overlay, FontCache fonts)
    {
        // Render size is in framebuffer pixels, which can differ from the window size on scaled
        // displays. Reading it each frame picks up resizes and fullscreen changes.
        var w = GetRenderWidth();
        var h = GetRenderHeight();
        var look = runtime.Scene.Look;
        ClearBackground(ColourMath.ToRaylib(look.SkyHorizon));
        scene.Draw(runtime.Scene, w, h);
        widgets.Draw(runtime.Scene, runtime.Pointer, w, h);
        overlay.Draw(runtime, scene, fonts.Default);
    }

    private static void SaveScreenshot(GameSession session, string path)
    {
        if (ScreenshotFiles.Capture(path))
            session.Log.Write($"screenshot written to {Path.GetFullPath(path)}");
        else
            session.Log.Write($"screenshot could not be written to {Path.GetFullPath(path)}");
    }

    private static void SaveNumberedScreenshot(GameSession session) =>
        SaveScreenshot(session, ScreenshotFiles.NextFreeName(session.DataDir));

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" into the working folder on F12; the game's copy is in the data
    /// folder, so the stray one made this frame is removed.
    /// </summary>
    private static void RemoveBuiltInScreenshots()
    {
        try
        {
            // Only matching files written in the last five seconds go; one saved a minute ago
            // stays.
            var cutoff = DateTime.UtcNow.AddSeconds(-5);
            foreach (var f in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(f) >= cutoff)
                    File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leaving the stray file is harmless.
        }
    }
}
