using System.Collections.Immutable;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Ui;
using GateRally.Vehicles;

namespace GateRally.Game.Options;

/// <summary>
/// The Options screen: an overlay canvas over whatever scene it is in (menus and the pause screen open it),
/// with the Audio, Controls, Camera and Display tabs. Every change is applied and saved at once. While it is
/// open the scene's own Esc handling stands aside (see <see cref="IsOpenIn"/>); Esc closes it. It never touches
/// the time scale, so a paused level stays paused behind it.
/// </summary>
public sealed partial class OptionsScreen : Component
{
    public const string ObjectName = "OptionsOverlay";
    public static readonly ImmutableArray<string> TabNames = ["Audio", "Controls", "Camera", "Display"];

    /// <summary>The backdrop that holds everything; inactive while closed.</summary>
    public SceneObject? Root;
    public readonly SceneObject?[] Pages = new SceneObject?[4];
    public readonly Button?[] Tabs = new Button?[4];

    // Refreshes the texts that show a value (toggles, bindings, percentages) after any change.
    private readonly List<Action> refreshers = new();

    /// <summary>
    /// The camera sliders of the panel this screen opens from (a level's pause screen, the free-mode panel),
    /// handed over by the builder of both so that a change on the Camera tab shows on them too.
    /// </summary>
    public Slider? CameraDistance, CameraHeight;

    public int CurrentTab { get; private set; }
    public bool IsOpen => Root?.ActiveSelf == true;

    private PlayerOptions Options => OptionsStore.Of(Runtime).Options;

    /// <summary>True while an Options screen is open in the runtime's scene: Esc and back belong to it then.</summary>
    public static bool IsOpenIn(GameRuntime runtime) => runtime.Services.Get<OpenFlag>().Open;

    public void Open()
    {
        Root?.SetActive(true);
        Runtime.Services.Get<OpenFlag>().Open = true;
        ShowTab(CurrentTab);
    }

    public void Close()
    {
        StopListening();
        OptionsStore.Of(Runtime).SaveWhenIdle();
        Root?.SetActive(false);
        Runtime.Services.Get<OpenFlag>().Open = false;
    }

    public void ShowTab(int tab)
    {
        StopListening();
        CurrentTab = Math.Clamp(tab, 0, Pages.Length - 1);
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i]?.SetActive(i == CurrentTab);
            if (Tabs[i] is { } b)
                SetButtonColour(b, i == CurrentTab ? UiKit.Good : UiKit.Quiet);
        }

        Refresh();
    }

    protected override void Created() => Runtime.Services.Get<OpenFlag>().Open = false;

    protected override void Destroyed()
    {
        if (IsOpen)
            Runtime.Services.Get<OpenFlag>().Open = false;
    }

    protected override void Tick()
    {
        OptionsStore.Of(Runtime).SaveWhenIdle();
        boundThisFrame = false;
        if (!IsOpen || listening is null)
            return;
        TakeBinding();
        boundThisFrame = true;
    }

    // Esc closes the screen after every per-frame step has run, so each of the scene's own back handlers
    // sees it open in this frame and stands aside, whatever order they tick in.
    protected override void LateTick()
    {
        if (IsOpen && !boundThisFrame && listening is null && Runtime.Input.BackPressed)
            Close();
    }

    // A key taken for a binding this frame (Esc may be one) does not also close the screen.
    private bool boundThisFrame;

    /// <summary>A value changed: apply and save it, then show the new values.</summary>
    private void Changed()
    {
        OptionsStore.Of(Runtime).Changed();
        Refresh();
    }

    private void Refresh()
    {
        foreach (var r in refreshers)
            r();
    }

    /// <summary>The camera values went to the config; hand them to the scene's camera and its pause sliders.</summary>
    private void CameraChanged()
    {
        Changed();
        VehicleCameraConfig.Of(Runtime).Apply();
        SyncSliders(CameraDistance, CameraHeight, Options);
    }

    private static void SyncSliders(Slider? distance, Slider? height, PlayerOptions o)
    {
        if (distance is not null)
            distance.Value = o.CameraDistance;
        if (height is not null)
            height.Value = o.CameraHeight;
    }

    private static void SetButtonColour(Button b, Colour c)
    {
        b.Colour = c;
        if (b.GetComponent<Image>() is { } image)
            image.Colour = c;
    }

    private sealed class OpenFlag
    {
        public bool Open;
    }
}
