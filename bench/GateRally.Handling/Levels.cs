using GateRally.Game.Courses;
using GateRally.Game.Tools;

namespace GateRally.Handling;

/// <summary>Every level of both courses driven by the keyboard driver: finished or not, time, wall contacts.</summary>
internal static class Levels
{
    public static void Print()
    {
        Console.WriteLine("keyboard driver (keys on or off, 200 ms reaction, 80 ms shortest press): every level");
        var finished = 0;
        var contacts = 0;
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
            {
                var r = LevelCheck.RunLevel(course, n, byKeys: true);
                if (r.Passed)
                    finished++;
                contacts += r.Contacts;
                Console.WriteLine($"  {CourseInfo.SceneName(course),-12} {n,2}  {(r.Passed ? "finished" : r.Outcome),-9} {r.Seconds,6:0.0} s of {r.TimeLimit,3} s  wall contacts {r.Contacts}");
            }

        Console.WriteLine($"  {finished} of {2 * CourseInfo.LevelCount} finished in time, {contacts} wall contacts in all");
    }
}
