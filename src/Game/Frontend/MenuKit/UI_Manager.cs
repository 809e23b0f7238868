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
    public static UI_Manager Instance
    {
        get => SceneSingle<UI_Manager>.Get()!;
        private set => SceneSingle<UI_Manager>.Set(value);
    }

    /// <summary>False when the layout broke the kit's contract: the fault was logged and nothing was wired.</summary>
    public bool IsSetUp { get; private set; }

    protected override void Created()
    {
        Instance = this;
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
        RunRoutine(MainBehaviours.Instance.StartWait());
    }

    protected override void Tick()
    {
        if (!IsSetUp)
            return;
        var settings = Settings.Instance;
        if ((settings.UseCarSelection || settings.UseModeSelection) && DataLoader.Instance.CarSelection.ActiveInHierarchy)
            MainBehaviours.Instance.HideNextPreviousButton();
    }

    private void Initialize()
    {
        SceneObject.AddComponent(new DataLoader());
        SceneObject.AddComponent(new CustomizationHelper());
        SceneObject.AddComponent(new FunctionalityHelper());
        SceneObject.AddComponent(new MainBehaviours());
        FunctionalityHelper.Instance.Get_Refrences();
        FunctionalityHelper.Instance.Add_Listeners();
        var settings = Settings.Instance;
        if (settings.SingleSpriteMode)
            CustomizationHelper.Instance.SetSingleSprite();
        if (settings.SingleFontMode)
            CustomizationHelper.Instance.SetSingleFont();
        if (settings.UseCarSelection)
            MainBehaviours.Instance.CarSelectionInitialize();
        if (settings.LockLevels)
            MainBehaviours.Instance.Locker();
        DataLoader.Instance.StaticCamera.SetActive(false);
    }
}
