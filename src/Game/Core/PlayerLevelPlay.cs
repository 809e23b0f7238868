using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// A player's own level being played in its course's scene, as the level rules need to know it: which slot of
/// the course it stands in, its gates and countdown, the id its times are kept under, and where its panels lead.
/// </summary>
/// <param name="LevelId">The stable id of the level file's content; its best time, run and medal are kept under it.</param>
/// <param name="Course">Whose look and rules it plays by.</param>
/// <param name="Slot">The course level whose place (start marker, look) it takes for this load, 1..15; never written to "Level".</param>
/// <param name="Gates">Checkpoint gates still to pass from where the car starts.</param>
/// <param name="TimeLimit">The countdown, seconds.</param>
/// <param name="AuthorTime">Seconds the set driver took over it (null: no medals).</param>
/// <param name="FromGate">0 from the start; k: placed on the k-th gate, as if it had just been passed.</param>
/// <param name="ReturnScene">The scene the Complete and Fail panels' Menu and Next lead to.</param>
/// <param name="Level">The checked level as the course scene builds it (a <c>Courses.CourseLevel</c>, opaque to the rules).</param>
public sealed record PlayerLevelEntry(string LevelId, Course Course, int Slot, int Gates, int TimeLimit, double? AuthorTime, int FromGate,
                                      string Title, string ReturnScene, object Level)
{
    /// <summary>A run from a gate is a test drive: its time is shown but kept as no best and wins no medal.</summary>
    public bool KeepsTimes => FromGate == 0;
}

/// <summary>
/// The player level this runtime is playing, if any. Set just before its course scene loads and cleared as soon
/// as another scene loads, so a shipped level played afterwards is never mistaken for it.
/// </summary>
public sealed class PlayerLevelPlay
{
    private readonly Lock gate = new();
    private PlayerLevelEntry? current;
    private bool following;

    public static PlayerLevelPlay Of(GameRuntime runtime) => runtime.Services.Get<PlayerLevelPlay>();

    /// <summary>The player level of this load; null while a shipped level (or any other scene) plays.</summary>
    public PlayerLevelEntry? Current
    {
        get
        {
            lock (gate)
                return current;
        }
    }

    /// <summary>The entry when it plays in the scene of <paramref name="course"/>; null otherwise.</summary>
    public PlayerLevelEntry? For(Course? course) => Current is { } entry && entry.Course == course ? entry : null;

    /// <summary>The player level <paramref name="scene"/> plays: null unless it is the course scene the entry plays in.</summary>
    public static PlayerLevelEntry? In(Scene scene) => Of(scene.Runtime).For(CourseInfo.CourseOfScene(scene.BuildIndex));

    /// <summary>Plays <paramref name="entry"/> in its course's scene from the next load of it on.</summary>
    public void Begin(GameRuntime runtime, PlayerLevelEntry entry)
    {
        lock (gate)
        {
            current = entry;
            if (following)
                return;
            following = true;
        }

        // Leaving the course scene by any way (the panels, the pause menu, a key) ends the player level.
        runtime.SceneLoaded += scene =>
        {
            if (scene.BuildIndex != CourseInfo.SceneIndex(Current?.Course ?? Course.City) || Current is null)
                End();
        };
    }

    public void End()
    {
        lock (gate)
            current = null;
    }
}
