using GateRally.Game.Content.Courses;

namespace GateRally.Game.Tests.Courses;

/// <summary>Every level of both courses, as theory data, so a failure names its course and level.</summary>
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
}
