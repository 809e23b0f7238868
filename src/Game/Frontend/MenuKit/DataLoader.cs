using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The menu kit's reference holder: screens, widgets, the vehicle list and the level buttons, filled by
/// <see cref="FunctionalityHelper.Get_Refrences"/> once per menu scene and read by the kit's other parts.
/// </summary>
public sealed class DataLoader : Component
{
    /// <summary>The single instance of the loaded menu scene; set when the component is created.</summary>
    public static DataLoader Instance(GameRuntime runtime) => SceneSingle<DataLoader>.Get(runtime)!;

    public SceneObject StaticCamera = null!;
    public SceneObject DynamicCamera = null!;
    public SceneObject MainMenu = null!;
    public SceneObject CarSelection = null!;
    public SceneObject ModeSelection = null!;
    public SceneObject LevelSelection = null!;
    public SceneObject ControlSelection = null!;
    public SceneObject ExitMenu = null!;

    /// <summary>Held for the layout; the kit's code never uses it.</summary>
    public SceneObject Store = null!;

    public SceneObject RateUsDialoge = null!;
    public SceneObject EndLoading = null!;
    public SceneObject Sound = null!;
    public Image LoadingBar = null!;
    public Text LoadingBarTex = null!;
    public SceneLoad? load;

    /// <summary>Index of the vehicle on show.</summary>
    public int CurrentActiveCarIndex;

    public SceneObject SelectButton = null!;
    public Text InfoText = null!;
    public SceneObject NoInternet = null!;
    public SceneObject[] Cars = [];
    public SceneObject CarConfirmation = null!;
    public SceneObject CarResult = null!;

    /// <summary>Buttons of levels 2 to TotalLevels: entry k is level k + 2.</summary>
    public SceneObject?[] Levels = [];

    protected override void Created() => SceneSingle<DataLoader>.Set(this);
}
