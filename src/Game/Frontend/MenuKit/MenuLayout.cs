using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// Where the menu kit finds things on its canvas: the screens' child indices and the level-button mapping,
/// plus <see cref="Check"/>, which names the first place a layout breaks that contract.
/// </summary>
public static class MenuLayout
{
    // Screens, by child index of the canvas.
    public const int MainMenu = 0;
    public const int CarSelection = 1;
    public const int ModeSelection = 2;
    public const int LevelSelection = 3;
    public const int ControlSelection = 4;
    public const int ExitMenu = 5;
    public const int Store = 6;
    public const int RateUsDialoge = 7;
    public const int EndLoading = 8;
    public const int NoInternet = 9;

    /// <summary>The layout holds buttons for levels 1 to 15, five to a page.</summary>
    public const int MaxLevels = CourseInfo.LevelCount;

    public const int LevelsPerPage = 5;

    /// <summary>The button of level <paramref name="level"/> (1..15): page (n - 1) / 5 + 1 of level selection, child (n - 1) % 5.</summary>
    public static SceneObject LevelButton(SceneObject canvas, int level) =>
        canvas.GetChild(LevelSelection).GetChild(1 + (level - 1) / LevelsPerPage).GetChild((level - 1) % LevelsPerPage);

    /// <summary>The number of level buttons the kit wires and skins: TotalLevels kept to the layout's 1..15.</summary>
    public static int LevelCount(int totalLevels) => Math.Clamp(totalLevels, 1, MaxLevels);

    /// <summary>Every place the kit reads, as a path and a test; the first that fails is the fault.</summary>
    public static string? Check(Scene scene)
    {
        var canvas = scene.FindWithTag(Tags.UI);
        if (canvas is null)
            return "an active object tagged \"UI\"";
        foreach (var name in new[] { "StaticCamera", "DynamicCamera", "SelectionObjects" })
            if (scene.Find(name) is null)
                return $"the active object \"{name}\"";

        var path = canvas.Name;
        if (canvas.ChildCount <= NoInternet)
            return $"{path} child {NoInternet} (it has {canvas.ChildCount} children)";
        return Missing(canvas, path, MainMenu, 0, 1, 2, 3, 4, 5)
            ?? Missing(canvas, path, CarSelection, 0, 1, 2, 3, 4)
            ?? Named(canvas.GetChild(CarSelection), $"{path}/{CarSelection}", "Next", 0)
            ?? Named(canvas.GetChild(CarSelection), $"{path}/{CarSelection}", "Previous", 1)
            ?? Named(canvas.GetChild(CarSelection).GetChild(2), $"{path}/{CarSelection}/2", "Text", -1)
            ?? Missing(canvas, path, ModeSelection, 1, 2, 3)
            ?? Missing(canvas, path, LevelSelection, 1, 2, 3)
            ?? Named(canvas.GetChild(LevelSelection), $"{path}/{LevelSelection}", "Back", -1)
            ?? Page(canvas, path, 1, 5) ?? Page(canvas, path, 2, 6) ?? Page(canvas, path, 3, 5)
            ?? Missing(canvas, path, ControlSelection, 0, 1, 2, 3)
            ?? Missing(canvas, path, ExitMenu, 1, 2)
            ?? Missing(canvas, path, RateUsDialoge, 1, 2)
            ?? Missing(canvas, path, EndLoading, 0, 2)
            ?? (canvas.GetChild(EndLoading).GetChild(0).ChildCount == 0 ? $"{path}/{EndLoading}/0 child 0" : null)
            ?? Dialog(canvas, path, "CarConfirmation", 2, null)
            ?? Dialog(canvas, path, "CarResult", 1, "Free");
    }

    private static string? Missing(SceneObject canvas, string path, int screen, params int[] children)
    {
        var s = canvas.GetChild(screen);
        foreach (var c in children)
            if (c >= s.ChildCount)
                return $"{path}/{screen} child {c} (\"{s.Name}\" has {s.ChildCount} children)";
        return null;
    }

    /// <summary>A child called <paramref name="name"/>, at <paramref name="index"/> when that is not -1.</summary>
    private static string? Named(SceneObject parent, string path, string name, int index)
    {
        if (index >= 0)
            return index < parent.ChildCount && parent.GetChild(index).Name == name ? null : $"{path} child {index} named \"{name}\"";
        return parent.FindChild(name) is null ? $"{path} child named \"{name}\"" : null;
    }

    private static string? Page(SceneObject canvas, string path, int page, int children)
    {
        var p = canvas.GetChild(LevelSelection).GetChild(page);
        return p.ChildCount < children ? $"{path}/{LevelSelection}/{page} child {p.ChildCount} (a level page needs {children} children)" : null;
    }

    private static string? Dialog(SceneObject canvas, string path, string name, int children, string? named)
    {
        var d = canvas.FindChild(name);
        if (d is null)
            return $"{path} child named \"{name}\"";
        if (d.ChildCount < children)
            return $"{path}/{name} child {d.ChildCount}";
        return named is null ? null : Named(d, $"{path}/{name}", named, -1);
    }
}
