using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// Puts the menu kit together when the menu scene loads: creates its parts on this object, looks up the
/// references, binds the buttons, skins the menu when asked, restores the vehicle and the level locks and
/// starts the start-up routine. Each frame it keeps the vehicle arrows and hint up to date.
/// </summary>
public sealed class UI_Manager : Engine.Component
{
    public static UI_Manager Instance(GameRuntime runtime) => SceneSingle<UI_Manager>.Get(runtime)!;

    /// <summary>False when the layout broke the kit's contract: the fault was logged and nothing was wired.</summary>
    public bool IsSetUp { get; private set; }

    protected override void Created()
    {
        SceneSingle<UI_Manager>.Set(this);
        Runtime.Platform.SleepTimeout = PlatformServices.NeverSleep;
        Clock.Scale = 1f;
        // The kit trusts its look-ups; a layout that breaks them is named once here instead of failing mid-set-up.
        if (MenuLayout.Check(Scene) is { } missing)
        {
            Log.Write($"career menu: the layout has no {missing}; the menu is not set up");
            return;
        }

        Initialize();
        IsSetUp = true;
        RunRoutine(MainBehaviours.Instance(Runtime).StartWait());
    }

    protected override void Tick()
    {
        if (!IsSetUp)
            return;
        var settings = Settings.Instance(Runtime);
        if ((settings.UseCarSelection || settings.UseModeSelection) && DataLoader.Instance(Runtime).CarSelection.ActiveInHierarchy)
            MainBehaviours.Instance(Runtime).HideNextPreviousButton();
    }

    private void Initialize()
    {
        SceneObject.AddComponent(new DataLoader());
        SceneObject.AddComponent(new CustomizationHelper());
        SceneObject.AddComponent(new FunctionalityHelper());
        SceneObject.AddComponent(new MainBehaviours());
        FunctionalityHelper.Instance(Runtime).Get_Refrences();
        FunctionalityHelper.Instance(Runtime).Add_Listeners();
        var settings = Settings.Instance(Runtime);
        if (settings.SingleSpriteMode)
            CustomizationHelper.Instance(Runtime).SetSingleSprite();
        if (settings.SingleFontMode)
            CustomizationHelper.Instance(Runtime).SetSingleFont();
        if (settings.UseCarSelection)
            MainBehaviours.Instance(Runtime).CarSelectionInitialize();
        if (settings.LockLevels)
            MainBehaviours.Instance(Runtime).Locker();
        DataLoader.Instance(Runtime).StaticCamera.SetActive(false);
    }
}
