using GateRally.Engine.Hosting;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;
using GateRally.Game.Courses;
using GateRally.Game.Core;
using GateRally.Game.Play;

namespace GateRally.Game.Tests.Courses;

/// <summary>Every level of both courses as theory data, and a course level started as the menus would.</summary>
public static class CourseLevels
{
    public static TheoryData<Course, int> All()
    {
        var data = new TheoryData<Course, int>();
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
                data.Add(course, n);
        return data;
    }

    /// <summary>The real scene list in a headless host, with "Level" and "mode" written, at the course's scene.</summary>
    public static HeadlessHost Start(Course course, int level, bool autopilot = false, Settings? settings = null)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        if (settings is not null)
            Settings.Substitute(host.Runtime, settings);
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(level));
        host.Store.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(course));
        if (autopilot)
            Autopilot.Attach(host.Runtime);
        host.Start(CourseInfo.SceneIndex(course));
        return host;
    }

    /// <summary>Whether the gameplay canvas shows the named panel ("Complete", "Fail").</summary>
    public static bool PanelShown(HeadlessHost host, string name) =>
        LevelOutcome.Panel(host.Scene, name)?.ActiveSelf == true;
}
