using System.Collections.Immutable;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Options;

/// <summary>
/// What the player set on the Options screen. Kept apart from the saved progress: a file of its own (see
/// <see cref="OptionsFile"/>). Every value is kept in range by <see cref="Normalise"/> after reading.
/// </summary>
public sealed class PlayerOptions
{
    public const int MinHudScale = 75;
    public const int MaxHudScale = 150;

    // Audio: multipliers 0..1 under the master volume (which is the menu's switch and is not saved here).
    public float EffectsVolume { get; set; } = 1f;
    public float EngineVolume { get; set; } = 1f;
    public float InterfaceVolume { get; set; } = 1f;

    /// <summary>The music, under the effects by default so the engine and tyres stay in front.</summary>
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    public const float DefaultMusicVolume = 0.7f;

    // Controls.
    public KeyBindings Bindings { get; set; } = new();

    /// <summary>Multiplies the steering the keys and stick ask for, 0.5..2.</summary>
    public float SteeringSensitivity { get; set; } = 1f;

    /// <summary>Counter-steers a little against a sideways slide while the player is not steering hard.</summary>
    public bool SteeringAssist { get; set; }

    // Camera, as the pause screen's sliders set them too.
    public float CameraDistance { get; set; } = 6f;
    public float CameraHeight { get; set; } = 2.5f;

    /// <summary>Vertical field of view of the driving camera, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    // Display.
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>Window position on the desktop in pixels; null lets the system place it.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Multisampled edges; takes effect at the next start (the window is made with it).</summary>
    public bool AntiAliasing { get; set; }

    /// <summary>Size of the driving HUD, percent of its normal size (75..150).</summary>
    public int HudScale { get; set; } = 100;

    /// <summary>Size of the 3D view's picture, percent of the window on each side (50..100); the HUD is always full size.</summary>
    public int RenderScale { get; set; } = MaxRenderScale;

    /// <summary>Moves the render scale by itself to hold <see cref="TargetFps"/>.</summary>
    public bool AutoRenderScale { get; set; }

    /// <summary>The frame rate the automatic render scale holds.</summary>
    public int TargetFps { get; set; } = DefaultTargetFps;

    /// <summary>Low leaves out the picture's costlier extras; High (the default) draws them.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    public const int MinRenderScale = 50, MaxRenderScale = 100, RenderScaleStep = 10;
    public const int DefaultTargetFps = 60;
    public static readonly ImmutableArray<int> TargetFpsChoices = [30, 45, 60, 75, 90, 120, 144];

    public bool ColourBlindPalette { get; set; }
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The best run of a level drives beside you as a see-through ghost car.</summary>
    public bool GhostCar { get; set; } = true;

    /// <summary>The course map stays north up instead of turning with the car (heading up, the default).</summary>
    public bool NorthUpMap { get; set; }

    public static readonly ImmutableArray<(int Width, int Height)> WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (1920, 1200), (2560, 1080)];

    public const float MinDistance = 3f, MaxDistance = 12f, MinHeight = 1f, MaxHeight = 6f, MinFieldOfView = 40f, MaxFieldOfView = 90f;

    /// <summary>Brings every value into its range (a hand-edited file can hold anything).</summary>
    public PlayerOptions Normalise()
    {
        EffectsVolume = Unit(EffectsVolume, 1f);
        EngineVolume = Unit(EngineVolume, 1f);
        InterfaceVolume = Unit(InterfaceVolume, 1f);
        MusicVolume = Unit(MusicVolume, DefaultMusicVolume);
        SteeringSensitivity = Range(SteeringSensitivity, 0.5f, 2f, 1f);
        CameraDistance = Range(CameraDistance, MinDistance, MaxDistance, 6f);
        CameraHeight = Range(CameraHeight, MinHeight, MaxHeight, 2.5f);
        FieldOfView = Range(FieldOfView, MinFieldOfView, MaxFieldOfView, 60f);
        WindowWidth = Math.Clamp(WindowWidth, 320, 16384);
        WindowHeight = Math.Clamp(WindowHeight, 180, 16384);
        HudScale = Math.Clamp(HudScale, MinHudScale, MaxHudScale);
        RenderScale = Math.Clamp(RenderScale, MinRenderScale, MaxRenderScale);
        TargetFps = Math.Clamp(TargetFps, TargetFpsChoices[0], TargetFpsChoices[^1]);
        if (!Enum.IsDefined(Quality))
            Quality = RenderQuality.High;
        return this;
    }

    private static float Unit(float v, float fallback) => Range(v, 0f, 1f, fallback);

    private static float Range(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
