/*
 * Builds the options overlay's widget tree: a canvas, a panel with a row of tabs, and one page per
 * tab filled by its own Build method. Values travel both ways through small closures. A click or
 * drag writes into Options and then calls Changed or CameraChanged, while a closure added to
 * refreshers copies the current option back into its widget. Button captions for values and
 * bindings start empty, so the refreshers have to run before the page reads correctly. A new row
 * therefore needs both directions, which Toggle, Choice and SliderRow set up together.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Options;

public sealed partial class OptionsScreen
{
    /// <summary>Drawn over every other canvas of a scene, the pause screen included.</summary>
    public const int CanvasOrder = 100;

    private static readonly Colour Caption = new(210, 216, 228);
    /// <summary>
    /// Boxes are placed by their centre, so positions on a page often add half a size to reach an
    /// edge.
    /// </summary>
    private static readonly Vector2 PageSize = new(1020, 500);

    /// <summary>Builds the closed overlay into <paramref name="scene"/>; a button's listener calls <see cref="Open"/>.</summary>
    public static OptionsScreen Build(Scene scene)
    {
        var overlay = scene.CreateObject(ObjectName);
        overlay.AddComponent(new Canvas { SortOrder = CanvasOrder });
        // The screen must exist before the panel and tabs, because their buttons are handed its
        // methods as listeners.
        var screen = overlay.AddComponent(new OptionsScreen());

        var panel = OverlayPanel(overlay, "Options", screen.Close, out var root);
        screen.Root = root;

        for (var i = 0; i < TabNames.Length; i++)
        {
            // A for loop has one variable that its closures share. Without this copy each tab
            // would call ShowTab with the value i has after the loop, TabNames.Length, instead of
            // its own index.
            var tab = i;
            screen.Tabs[i] = Button(panel, TabNames[i] + "Tab", TabNames[i], TopCentre, new Vector2(-315 + i * 210, 112), new Vector2(196, 48), Quiet,
                () => screen.ShowTab(tab));
        }

        // Pages lie on top of each other below the tabs. The top edge is at 156, so the centre is
        // at 156 + 500 / 2 = 406.
        for (var i = 0; i < TabNames.Length; i++)
            screen.Pages[i] = Box(panel, TabNames[i] + "Page", TopCentre, new Vector2(0, 156 + PageSize.Y / 2), PageSize);
        // The indices follow the order of TabNames: a tab opens the page of the same index, so
        // reordering the names means reordering these four calls.
        screen.BuildAudio(screen.Pages[0]!);
        screen.BuildControls(screen.Pages[1]!);
        screen.BuildCamera(screen.Pages[2]!);
        screen.BuildDisplay(screen.Pages[3]!);
        // Hidden only once the tree is complete, so the caller gets a closed overlay with its
        // widgets already in place.
        root.SetActive(false);
        return screen;
    }

    private void BuildAudio(SceneObject page)
    {
        Label(page, "Note", "The menu's Sound On / Off switch sets the master volume for this run; these are mixed under it.", 20,
            TopLeft, new Vector2(510, 24), new Vector2(980, 30), new Colour(150, 158, 176));
        VolumeRow(page, "Effects", "Effects volume", 90, () => Options.EffectsVolume, v => Options.EffectsVolume = v);
        VolumeRow(page, "Engine", "Engine volume", 160, () => Options.EngineVolume, v => Options.EngineVolume = v);
        VolumeRow(page, "Interface", "Interface volume", 230, () => Options.InterfaceVolume, v => Options.InterfaceVolume = v);
        VolumeRow(page, "Music", "Music volume", 300, () => Options.MusicVolume, v => Options.MusicVolume = v);
    }

    /// <summary>
    /// Volumes are stored as fractions from 0 to 1 and only shown as percentages: a stored 0.35
    /// reads "35%".
    /// </summary>
    private void VolumeRow(SceneObject page, string name, string caption, float y, Func<float> get, Action<float> set) =>
        SliderRow(page, name, caption, y, 0f, 1f, get, set, v => Percent(v * 100f), Changed);

    /// <summary>
    /// Lays out one row per action with a running y, then places the rest below it. Ten actions of
    /// 35 each take y from 42 to 392, so another action pushes the hint, slider and buttons down by
    /// 35 on a page 500 high.
    /// </summary>
    private void BuildControls(SceneObject page)
    {
        Label(page, "KeyHeading", "Key", 20, TopLeft, new Vector2(415, 12), new Vector2(170, 26), Caption);
        Label(page, "AltHeading", "Other key", 20, TopLeft, new Vector2(595, 12), new Vector2(170, 26), Caption);
        Label(page, "PadHeading", "Gamepad", 20, TopLeft, new Vector2(795, 12), new Vector2(210, 26), Caption);
        var y = 42f;
        foreach (var action in InputActions.All)
        {
            var a = action;
            var row = Box(page, action.ToString(), TopLeft, new Vector2(510, y), new Vector2(1000, 34));
            Label(row, "Caption", InputActions.Caption(action), 22, TopLeft, new Vector2(150, 17), new Vector2(280, 34), Colour.White, TextAlign.Left);
            SlotButton(row, "Key1", new Vector2(415, 17), new Vector2(170, 32), a, 0);
            SlotButton(row, "Key2", new Vector2(595, 17), new Vector2(170, 32), a, 1);
            SlotButton(row, "Pad", new Vector2(795, 17), new Vector2(210, 32), a, -1);
            y += 35;
        }

        hint = Label(page, "Hint", IdleHint, 20, TopLeft, new Vector2(420, y + 14), new Vector2(800, 28), new Colour(150, 158, 176), TextAlign.Left);
        refreshers.Add(() => hint!.Value = HintText());
        var clear = Button(page, "ClearBinding", "Clear", TopLeft, new Vector2(880, y + 14), new Vector2(120, 30), Bad, ClearListening);
        // Clear acts on the waiting slot only, so it is shown just while there is one.
        refreshers.Add(() => clear.SceneObject.SetActive(listening is not null));

        y += 48;
        SliderRow(page, "Sensitivity", "Steering sensitivity", y, 0.5f, 2f, () => Options.SteeringSensitivity, v => Options.SteeringSensitivity = v,
            v => Percent(v * 100f), Changed, labelWidth: 250f);
        Toggle(page, "Assist", "Steering assist", new Vector2(20, y + 30), () => Options.SteeringAssist, v => Options.SteeringAssist = v);
        Button(page, "ResetBindings", "Reset to defaults", TopLeft, new Vector2(880, y + 52), new Vector2(230, 36), Neutral, ResetBindings);
    }

    /// <summary>
    /// One binding button. The slot number is passed on to Listen and SlotText, where 0 and 1 pick
    /// a key and -1 the gamepad input.
    /// </summary>
    private void SlotButton(SceneObject row, string name, Vector2 at, Vector2 size, InputAction action, int slot)
    {
        var b = Button(row, name, "", TopLeft, at, size, Quiet, () => Listen(action, slot));
        // Relies on Button giving its object a child named "Label" with a Text; if that name
        // changes, this throws while the screen is being built.
        var label = b.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        label.FontSize = 20;
        // Text and colour are worked out together from listening, so when the wait moves to
        // another slot, one refresh restores the old button and marks the new one. With nothing
        // waiting the comparison is false and the button is Quiet.
        refreshers.Add(() =>
        {
            label.Value = SlotText(action, slot);
            SetButtonColour(b, listening == (action, slot) ? TitleColourDark : Quiet);
        });
    }

    private static readonly Colour TitleColourDark = new(160, 120, 20);

    /// <summary>
    /// These rows report through CameraChanged, unlike the other pages, which use Changed.
    /// </summary>
    private void BuildCamera(SceneObject page)
    {
        Label(page, "Note", "The pause screen's camera sliders set the same values.", 20,
            TopLeft, new Vector2(510, 24), new Vector2(980, 30), new Colour(150, 158, 176));
        SliderRow(page, "Distance", "Camera distance", 90, PlayerOptions.MinDistance, PlayerOptions.MaxDistance, () => Options.CameraDistance,
            v => Options.CameraDistance = v, v => Metres(v), CameraChanged);
        SliderRow(page, "Height", "Camera height", 160, PlayerOptions.MinHeight, PlayerOptions.MaxHeight, () => Options.CameraHeight,
            v => Options.CameraHeight = v, v => Metres(v), CameraChanged);
        // The angle is rounded before it is stored, so a drag to 71.6 stores 72.
        SliderRow(page, "FieldOfView", "Field of view", 230, PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, () => Options.FieldOfView,
            v => Options.FieldOfView = MathF.Round(v), v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "°", CameraChanged);
    }

    /// <summary>
    /// Two columns of rows above two full-width sliders. The y given to Toggle and Choice is a
    /// row's top edge, but SliderRow takes its centre: the Quality row at 330 is centred on 352,
    /// and the HUD slider at 400 on 400.
    /// </summary>
    private void BuildDisplay(SceneObject page)
    {
        var left = 20f;
        var right = 520f;
        Toggle(page, "Fullscreen", "Fullscreen", new Vector2(left, 40), () => Options.Fullscreen, v => Options.Fullscreen = v);
        Choice(page, "WindowSize", "Window size", new Vector2(left, 100), () => $"{Options.WindowWidth} x {Options.WindowHeight}", NextWindowSize);
        Toggle(page, "VSync", "Vertical sync", new Vector2(left, 160), () => Options.VSync, v => Options.VSync = v);
        Toggle(page, "AntiAliasing", "Anti-aliasing (next start)", new Vector2(left, 220), () => Options.AntiAliasing, v => Options.AntiAliasing = v);
        Toggle(page, "ColourBlind", "Colour-blind palette", new Vector2(right, 40), () => Options.ColourBlindPalette, v => Options.ColourBlindPalette = v);
        Toggle(page, "PauseOnFocusLoss", "Pause when unfocused", new Vector2(right, 100), () => Options.PauseOnFocusLoss,
            v => Options.PauseOnFocusLoss = v);
        Toggle(page, "GhostCar", "Ghost of your best run", new Vector2(left, 280), () => Options.GhostCar, v => Options.GhostCar = v);
        Toggle(page, "NorthUpMap", "Map north up", new Vector2(right, 220), () => Options.NorthUpMap, v => Options.NorthUpMap = v);
        Choice(page, "Quality", "Quality", new Vector2(left, 330), () => Options.Quality == RenderQuality.Low ? "Low" : "High", () =>
        {
            Options.Quality = Options.Quality == RenderQuality.Low ? RenderQuality.High : RenderQuality.Low;
            Changed();
        });
        // Storing and showing use the same rounding to steps of 5, so the label agrees with the
        // value kept: 88 / 5 = 17.6, rounded to 18, gives 90.
        SliderRow(page, "HudScale", "HUD scale", 400, PlayerOptions.MinHudScale, PlayerOptions.MaxHudScale, () => Options.HudScale,
            v => Options.HudScale = (int)(MathF.Round(v / 5f) * 5f), v => Percent(MathF.Round(v / 5f) * 5f), Changed);
        // The automatic render scale and its frame rate are one choice: off, or the rate it holds.
        Choice(page, "HoldFrameRate", "Hold frame rate", new Vector2(right, 280),
            () => Options.AutoRenderScale ? Options.TargetFps.ToString(CultureInfo.InvariantCulture) + " fps" : "Off", NextHeldFrameRate);
        SliderRow(page, "RenderScale", "3D render scale", 455, PlayerOptions.MinRenderScale, PlayerOptions.MaxRenderScale, () => Options.RenderScale,
            v => Options.RenderScale = StepRenderScale(v), v => Percent(StepRenderScale(v)), Changed);
        PaletteSwatches(page, new Vector2(right, 160));
    }

    /// <summary>
    /// Rounds to the nearest multiple of the step, for the stored value and its label alike.
    /// </summary>
    private static int StepRenderScale(float v) => (int)(MathF.Round(v / PlayerOptions.RenderScaleStep) * PlayerOptions.RenderScaleStep);

    /// <summary>Off, then each frame rate in turn, then off again.</summary>
    private void NextHeldFrameRate()
    {
        var rates = PlayerOptions.TargetFpsChoices;
        // Switching on starts at the first rate, whatever TargetFps held before. A rate outside
        // the list has index -1 and moves to the next higher one. If the rates were 30, 60 and
        // 120, a held 50 would go to 60, and 120 would go to off.
        if (!Options.AutoRenderScale)
            (Options.AutoRenderScale, Options.TargetFps) = (true, rates[0]);
        else if (rates.IndexOf(Options.TargetFps) is var i && i >= 0 && i + 1 < rates.Length)
            Options.TargetFps = rates[i + 1];
        else if (i < 0)
            Options.TargetFps = FirstAbove(rates, Options.TargetFps);
        else
            Options.AutoRenderScale = false;
        Changed();
    }

    /// <summary>
    /// Needs a non-empty list in ascending order, since the first match is taken as the nearest. A
    /// rate above them all gets the last one.
    /// </summary>
    private static int FirstAbove(ImmutableArray<int> rates, int rate)
    {
        foreach (var r in rates)
            if (r > rate)
                return r;
        return rates[^1];
    }

    /// <summary>A row of the colours that carry meaning, so the palette switch shows what it changes.</summary>
    private void PaletteSwatches(SceneObject page, Vector2 at)
    {
        Label(page, "SwatchCaption", "Gate, next gate, finish, hazard", 20, TopLeft, at + new Vector2(150, 18), new Vector2(300, 28), Caption, TextAlign.Left);
        // This order must match both the caption's wording and the numbers in the switch below.
        var names = new[] { "Gate", "LaterGate", "Finish", "Hazard" };
        for (var i = 0; i < names.Length; i++)
        {
            var n = i;
            var swatch = Box(page, "Swatch" + names[i], TopLeft, at + new Vector2(330 + i * 44, 18), new Vector2(36, 28))
                .AddComponent(new Image { Roundness = 0.3f });
            // The palette is looked up on each run, not once at build time, so the swatches follow
            // the colour-blind switch.
            refreshers.Add(() =>
            {
                var p = Ui.Palette.Of(Runtime);
                swatch.Colour = n switch { 0 => p.Gate, 1 => p.LaterGate, 2 => p.Finish, _ => p.Hazard };
            });
        }
    }

    private void NextWindowSize()
    {
        var sizes = PlayerOptions.WindowSizes;
        var current = sizes.IndexOf((Options.WindowWidth, Options.WindowHeight));
        // A listed size moves to the next and wraps from the last to index 0. An unlisted one,
        // such as a window resized by hand, goes to the first size with more pixels, or to index 0
        // when there is none.
        var next = current >= 0 ? (current + 1) % sizes.Length : FirstLarger(sizes, Options.WindowWidth * Options.WindowHeight);
        (Options.WindowWidth, Options.WindowHeight) = sizes[next < 0 ? 0 : next];
        Changed();
    }

    /// <summary>The first listed size with more pixels than <paramref name="area"/>, or -1.</summary>
    private static int FirstLarger(ImmutableArray<(int Width, int Height)> sizes, int area)
    {
        for (var i = 0; i < sizes.Length; i++)
            if (sizes[i].Width * sizes[i].Height > area)
                return i;
        return -1;
    }

    /// <summary>
    /// Reads the option at the moment of the click and flips that, so it stays right when the value
    /// was changed elsewhere in the meantime.
    /// </summary>
    private void Toggle(SceneObject page, string name, string caption, Vector2 at, Func<bool> get, Action<bool> set) =>
        Choice(page, name, caption, at, () => get() ? "On" : "Off", () =>
        {
            set(!get());
            Changed();
        });

    /// <summary>A caption and a button that shows the value and changes it when clicked.</summary>
    private void Choice(SceneObject page, string name, string caption, Vector2 at, Func<string> show, Action click)
    {
        // The given point is the row's top left corner; adding half of 480 x 44 gives the centre
        // that Box expects.
        var row = Box(page, name, TopLeft, at + new Vector2(240, 22), new Vector2(480, 44));
        Label(row, "Caption", caption, 22, TopLeft, new Vector2(150, 22), new Vector2(300, 40), Colour.White, TextAlign.Left);
        var b = Button(row, "Value", "", TopLeft, new Vector2(390, 22), new Vector2(170, 40), Neutral, click);
        var label = b.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        label.FontSize = 22;
        refreshers.Add(() => label.Value = show());
    }

    /// <summary>
    /// A slider with its caption and value text. The set callback may round what it stores, so the
    /// text is made from get and not from the slider's raw position.
    /// </summary>
    private void SliderRow(SceneObject page, string name, string caption, float y, float min, float max, Func<float> get, Action<float> set,
        Func<float, string> show, Action changed, float labelWidth = 300f)
    {
        var row = Box(page, name, TopLeft, new Vector2(510, y), new Vector2(980, 44));
        Label(row, "Caption", caption, 24, TopLeft, new Vector2(labelWidth / 2, 22), new Vector2(labelWidth, 40), Colour.White, TextAlign.Left);
        var slider = Slider(row, "Slider", min, max, get(), TopLeft, new Vector2(520, 22), new Vector2(380, 34));
        var value = Label(row, "Value", show(get()), 24, TopLeft, new Vector2(790, 22), new Vector2(120, 40), TitleColour, TextAlign.Left);
        // Shared by this row's two closures. Moving the slider from code can reach the listener
        // just as a drag does; without the flag, a refresh would write the option back and report
        // a change the player never made.
        var updating = false;
        slider.AddListener(v =>
        {
            if (updating)
                return;
            set(v);
            changed();
        });
        refreshers.Add(() =>
        {
            updating = true;
            slider.Value = get();
            updating = false;
            value.Value = show(get());
        });
    }

    /// <summary>
    /// Takes a number already in percent, so fractions are multiplied by 100 first. Halves round to
    /// the even number: 62.5 gives "62%".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The invariant culture keeps the decimal point the same in every locale: 7.46 gives "7.5 m".
    /// </summary>
    private static string Metres(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + " m";
}
