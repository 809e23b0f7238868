using GateRally.Game.Core;

namespace GateRally.Game.World;

/// <summary>
/// The one place that says at what hour and under which sky each map and level is played. Course levels
/// move through the day as they get harder; the endless highway is always driven into the sunset.
/// </summary>
public static class SkyChoice
{
    public const TimeOfDay FreeDrive = TimeOfDay.Noon;
    public const TimeOfDay DesertDrive = TimeOfDay.Afternoon;
    public const TimeOfDay StuntPark = TimeOfDay.Morning;
    public const TimeOfDay Endless = TimeOfDay.Dusk;

    /// <summary>The City by morning, noon and afternoon, five levels each; the Stunt desert at noon, in the afternoon and, for its last five levels, at dusk.</summary>
    public static TimeOfDay ForLevel(Course course, int level) => (course, level) switch
    {
        (Course.City, <= 5) => TimeOfDay.Morning,
        (Course.City, <= 10) => TimeOfDay.Noon,
        (Course.City, _) => TimeOfDay.Afternoon,
        (_, <= 5) => TimeOfDay.Noon,
        (_, <= 10) => TimeOfDay.Afternoon,
        _ => TimeOfDay.Dusk,
    };

    /// <summary>The sky of a course's own levels (a themed mode brings its own).</summary>
    public static SkyPalette ForCourse(Course course) => course == Course.City ? Looks.City : Looks.Sand;

    /// <summary>The endless highway's sky by its road's dressing: sand for the desert stretch, the city's otherwise.</summary>
    public static SkyPalette ForEndless(int roadTheme) => roadTheme == 1 ? Looks.Sand : Looks.City;
}
