using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Frontend;

/// <summary>
/// The start screen's picker: free driving, a level of either course (open levels only, by the courses'
/// open-level counters), the vehicle to drive (owned ones only) and quitting. It writes the same choices the
/// level scenes read back: "mode", "Level" and "bikeindex".
/// </summary>
public sealed class CoursePicker : Component
{
    /// <summary>Level buttons of each course, entry n - 1 for level n.</summary>
    public List<Button> CityLevels { get; } = new();
    public List<Button> StuntLevels { get; } = new();

    /// <summary>The vehicles on show, entry b for "bikeindex" b, and their display names.</summary>
    public List<SceneObject> Cars { get; } = new();
    public List<string> CarNames { get; } = new();
    public Text? CarLabel { get; set; }

    public int ShownCar { get; private set; }

    protected override void Started()
    {
        RefreshLocks();
        var saved = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        ShowCar(saved >= 0 && saved < Cars.Count && IsOwned(saved) ? saved : 0);
    }

    /// <summary>Levels up to the course's counter are open; a missing counter still opens level 1.</summary>
    public int OpenLevels(bool stunt) => Math.Max(1, Prefs.GetInt(stunt ? PrefKeys.Lock1 : PrefKeys.Lock, 0));

    public void RefreshLocks()
    {
        SetLocks(CityLevels, OpenLevels(stunt: false));
        SetLocks(StuntLevels, OpenLevels(stunt: true));
    }

    public void PlayFree()
    {
        Prefs.SetString(PrefKeys.RunMode, "freemode");
        SaveCar();
        Runtime.LoadScene(GameScenes.FreeDrive);
    }

    public void PlayCity(int level) => PlayLevel(level, Course.City);

    public void PlayStunt(int level) => PlayLevel(level, Course.Stunt);

    public void NextCar() => StepCar(+1);

    public void PreviousCar() => StepCar(-1);

    public void Quit() => Runtime.Platform.Quit();

    /// <summary>Vehicle 0 is always owned; vehicle n when its key holds anything.</summary>
    public bool IsOwned(int index) => index == 0 || Prefs.GetString(PrefKeys.VehicleOwned(index), "") != "";

    private void PlayLevel(int level, Course course)
    {
        // A locked button cannot be pressed; this guards calls from elsewhere too.
        if (level < 1 || level > OpenLevels(stunt: course == Course.Stunt))
            return;
        Prefs.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(course));
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(level));
        SaveCar();
        Runtime.LoadScene(CourseInfo.SceneIndex(course));
    }

    private void SaveCar() => Prefs.SetInt(PrefKeys.BikeIndex, ShownCar);

    private void StepCar(int direction)
    {
        if (Cars.Count == 0)
            return;
        var next = ShownCar;
        for (var i = 0; i < Cars.Count; i++)
        {
            next = (next + direction + Cars.Count) % Cars.Count;
            if (IsOwned(next))
                break;
        }

        ShowCar(next);
        SaveCar();
    }

    private void ShowCar(int index)
    {
        ShownCar = index;
        for (var i = 0; i < Cars.Count; i++)
            Cars[i].SetActive(i == index);
        if (CarLabel is not null && index < CarNames.Count)
            CarLabel.Value = CarNames[index];
    }

    private static void SetLocks(List<Button> buttons, int open)
    {
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].Interactable = i < open;
    }
}
