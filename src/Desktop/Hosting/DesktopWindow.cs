using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Desktop.Launch;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The host's window part: opens the raylib window, reads keyboard, gamepad and mouse into the runtime's
/// input, and draws each frame (3D view, widgets, overlay). F3 overlay, F11 fullscreen, F12 screenshot.
/// </summary>
public sealed class DesktopWindow(CommandLine options, InputFeed? feed = null) : IWindowPart
{
    private readonly InputMapper mapper = new();
    private readonly DebugOverlay overlay = new();
    private readonly FrameStats stats = new();
    private readonly Stopwatch clock = new();
    private FontCache? fonts;
    private SceneRenderer? scene;
    private WidgetRenderer? widgets;
    private bool open;
    private ButtonTaps? taps;
    private WindowPlacement? placement;
    private BoundKeys? bindings;
    private bool screenshotKey;
    private OptionsStore? playerOptions;
    private readonly AutoRenderScale autoScale = new(PlayerOptions.MinRenderScale, PlayerOptions.MaxRenderScale, PlayerOptions.RenderScaleStep);
    private bool autoScaleOn;
    private int renderScale = PlayerOptions.MaxRenderScale;
    private int loggedScale = PlayerOptions.MaxRenderScale;
    // The 3D view's smaller picture below 100 %; none is made at 100 %, which draws straight to the window.
    private RenderTexture2D sceneTarget;

    public bool CloseRequested => open && WindowShouldClose();

    /// <summary>The 3D view's scale in the last frame, percent: the player's, or the one the automatic mode chose.</summary>
    public int RenderScale => renderScale;

    /// <summary>The scene renderer, once the window is open (it replays a recorded draw list).</summary>
    public SceneRenderer? SceneRenderer => scene;

    /// <summary>Records the draw list of the frames it asks for; null (the game) records nothing.</summary>
    public DrawRecording? Recording { get; set; }

    public string? Open(GameHost host)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Size, vsync, anti-aliasing and place come from the player's options unless the command line says.
        playerOptions = OptionsStore.Of(host.Runtime);
        placement = new WindowPlacement(playerOptions, options);
        bindings = new BoundKeys(playerOptions.Options.Bindings);
        mapper.Options = playerOptions.Options;
        SetConfigFlags(placement.Flags);
        InitWindow(placement.Width, placement.Height, "Gate Rally");
        if (!IsWindowReady())
            return "no window could be opened (is a display available? --headless runs without one)";
        open = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        placement.Opened();
        taps = ButtonTaps.Open(host.Log);
        fonts = new FontCache(host.Log, Resources.ContentRoot(host.Runtime));
        scene = new SceneRenderer();
        widgets = new WidgetRenderer(fonts)
        {
            // A multisampled window smooths the panels' edges; the cached picture has one sample a pixel.
            UseCache = !options.NoUiCache && !playerOptions.Options.AntiAliasing,
        };
        widgets.Cache.Verify = options.CheckUiCache;
        clock.Start();
        return null;
    }

    public void ReadInput(GameHost host)
    {
        if (IsKeyPressed(KeyboardKey.F11))
            ToggleFullscreen();
        placement?.Frame();
        if (IsKeyPressed(KeyboardKey.F3))
            overlay.Visible = !overlay.Visible;
        screenshotKey = IsKeyPressed(KeyboardKey.F12);
        var device = DeviceReader.Read(taps, bindings);
        // While a script plays it stands in for the devices; the recorder sees what the game was given.
        if (feed is not null)
            device = feed.Next(device);
        mapper.Apply(device, host.Input);
        feed?.Mapped(device, host.Input);
    }

    public void Present(GameHost host, bool lastFrame)
    {
        var runtime = host.Runtime;
        overlay.Record(host.LastFrameSeconds, runtime.LastPhysicsMilliseconds);
        ChooseRenderScale(host);
        var drawStart = GC.GetAllocatedBytesForCurrentThread();
        BeginDrawing();
        DrawFrame(runtime, Recording is { } r && r.BeginFrame(host.FrameIndex) ? r : null);
        stats.AddDrawBytes(GC.GetAllocatedBytesForCurrentThread() - drawStart);
        if (screenshotKey)
            SaveScreenshot(host, ScreenshotFiles.NextFreeName(host.DataFolder));
        if (lastFrame && options.ScreenshotPath is { } path)
            SaveScreenshot(host, path);
        EndDrawing();
        if (screenshotKey)
            RemoveBuiltInScreenshots();
        stats.EndFrame(clock.Elapsed.TotalSeconds);
    }

    public void Finish(GameHost host, bool stoppedEarly)
    {
        host.Log.Write(stats.Summary());
        if (widgets is { UseCache: true })
            host.Log.Write(widgets.Cache.Summary());
        // Closed by the window or the game: the screenshot shows the frame as it stands.
        if (stoppedEarly && options.ScreenshotPath is { } path)
        {
            BeginDrawing();
            DrawFrame(host.Runtime, null);
            SaveScreenshot(host, path);
            EndDrawing();
        }
    }

    /// <summary>The player's fixed scale, or the automatic one moved by the last frame's time; logged when it changes.</summary>
    private void ChooseRenderScale(GameHost host)
    {
        if (playerOptions?.Options is not { } o)
            return;
        if (!o.AutoRenderScale)
        {
            autoScaleOn = false;
            renderScale = o.RenderScale;
        }
        else
        {
            if (!autoScaleOn)
                autoScale.Reset(o.RenderScale);
            autoScaleOn = true;
            autoScale.Frame(host.LastFrameSeconds, o.TargetFps);
            renderScale = autoScale.Scale;
        }

        if (renderScale == loggedScale)
            return;
        loggedScale = renderScale;
        host.Log.Write(autoScaleOn
            ? string.Create(CultureInfo.InvariantCulture, $"3D render scale {renderScale} % (automatic, {autoScale.LastWindowFps:0} fps for a target of {o.TargetFps})")
            : string.Create(CultureInfo.InvariantCulture, $"3D render scale {renderScale} %"));
    }

    private void DrawFrame(GameRuntime runtime, DrawRecording? record)
    {
        var w = GetRenderWidth();
        var h = GetRenderHeight();
        scene!.Recording = record;
        widgets!.Recording = record;
        var clear = ColourMath.ToRaylib(runtime.Scene.Look.SkyHorizon);
        // The interface's changed tiles are painted first, then the sun's shadow map, each into its own target:
        // software GL finishes them while the 3D view is sent, so nothing later waits for them.
        widgets.Prepare(runtime.Scene, runtime.Pointer, w, h);
        scene.DrawSunShadows(runtime.Scene);
        ClearBackground(clear);
        record?.Clear(clear);
        // A recorded frame is replayed at the window's size, so it is always drawn at full scale.
        if (renderScale >= PlayerOptions.MaxRenderScale || record is not null)
            scene.Draw(runtime.Scene, w, h);
        else
            DrawSceneScaled(runtime, w, h, clear);
        widgets.Draw(runtime.Scene, runtime.Pointer, w, h);
        overlay.Draw(runtime, scene, fonts!.Default);
    }

    /// <summary>
    /// Draws the 3D view into a smaller picture and stretches it over the window, filtered bilinearly; the
    /// widgets then draw on top at the window's own resolution.
    /// </summary>
    private void DrawSceneScaled(GameRuntime runtime, int w, int h, Color clear)
    {
        var sw = Math.Max(1, (w * renderScale + 50) / 100);
        var sh = Math.Max(1, (h * renderScale + 50) / 100);
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != sw || sceneTarget.Texture.Height != sh)
        {
            if (sceneTarget.Id != 0)
                UnloadRenderTexture(sceneTarget);
            sceneTarget = LoadRenderTexture(sw, sh);
            SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        }

        BeginTextureMode(sceneTarget);
        ClearBackground(clear);
        scene!.Draw(runtime.Scene, sw, sh);
        EndTextureMode();
        // A render texture is stored bottom row first: a negative source height turns it upright.
        DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
    }

    private static void SaveScreenshot(GameHost host, string path)
    {
        if (ScreenshotFiles.Capture(path))
            host.Log.Write($"screenshot written to {Path.GetFullPath(path)}");
        else
            host.Log.Write($"screenshot could not be written to {Path.GetFullPath(path)}");
    }

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" into the working folder on F12; the game's copy is in the data
    /// folder, so the stray one made this frame is removed.
    /// </summary>
    private static void RemoveBuiltInScreenshots()
    {
        try
        {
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

    public void Dispose()
    {
        if (sceneTarget.Id != 0)
            UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        scene?.Dispose();
        widgets?.Dispose();
        fonts?.Dispose();
        taps?.Dispose();
        scene = null;
        widgets = null;
        fonts = null;
        taps = null;
        if (open)
        {
            placement?.Closing();
            CloseWindow();
        }
        open = false;
    }
}
