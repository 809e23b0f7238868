using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Theatre;

/// <summary>
/// What the theatre is to show, left in the runtime's services by <see cref="ReplayTheatre"/> for the theatre
/// scene to pick up: the run and its level, the title, the scene to go back to, or the reason it cannot be shown.
/// </summary>
public sealed class TheatreTicket
{
    public Course Course { get; set; }
    public int Level { get; set; }
    public RecordedRun? Run { get; set; }
    public string Title { get; set; } = "";

    /// <summary>Why the run is refused before it is replayed (unreadable); null when it is to be replayed.</summary>
    public string? Refusal { get; set; }

    /// <summary>What the replay's game is given: taken where the theatre was opened, on the game's thread.</summary>
    public ReplayContext? Context { get; set; }

    /// <summary>The scene Back returns to.</summary>
    public int ReturnScene { get; set; } = GameScenes.MainMenu;

    /// <summary>True when the theatre was opened to pick a run (no run yet).</summary>
    public bool Picking { get; set; }

    /// <summary>The list of runs is shown: asked for, or nothing booked (the theatre started on its own, as from the command line).</summary>
    public bool ShowsList => Picking || (Run is null && Refusal is null);

    public static TheatreTicket Of(GameRuntime runtime) => runtime.Services.Get<TheatreTicket>();
}

/// <summary>
/// Opens the replay theatre: the run is driven again in a hidden game, then shown with its level, traffic and
/// props, with cameras, pause, speeds, steps and a timeline. Watching writes no progress.
/// </summary>
public static class ReplayTheatre
{
    /// <summary>Watches <paramref name="run"/> of <paramref name="course"/> level <paramref name="level"/>; Back returns to the scene open now.</summary>
    public static void Open(GameRuntime runtime, Course course, int level, RecordedRun run, string title)
    {
        ArgumentNullException.ThrowIfNull(run);
        var ticket = Prepare(runtime, course, level, title);
        ticket.Run = run;
        ticket.Context = ContextFor(runtime, course, level);
        runtime.LoadScene(GameScenes.Theatre);
    }

    /// <summary>
    /// Watches <paramref name="run"/> of a player's own level, played in the scene of its course in the place of its
    /// slot, as it is raced; Back returns to the scene open now.
    /// </summary>
    public static void Open(GameRuntime runtime, PlayerLevelEntry level, RecordedRun run, string title)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(run);
        var ticket = Prepare(runtime, level.Course, level.Slot, title);
        ticket.Run = run;
        ticket.Context = ContextFor(runtime, level.Course, level.Slot) with { PlayerLevel = level };
        runtime.LoadScene(GameScenes.Theatre);
    }

    /// <summary>Watches a run kept as bytes (a saved best or last run): one that cannot be read is refused in the theatre with its reason.</summary>
    public static void OpenSaved(GameRuntime runtime, Course course, int level, byte[] replay, string title)
    {
        var run = RecordedRun.Decode(replay, out var problem);
        if (run is not null)
        {
            Open(runtime, course, level, run, title);
            return;
        }

        var ticket = Prepare(runtime, course, level, title);
        ticket.Refusal = $"its saved run is unreadable ({problem})";
        runtime.Log.Write($"theatre: {title} refused: {ticket.Refusal}");
        runtime.LoadScene(GameScenes.Theatre);
    }

    /// <summary>Back to the menu the theatre was opened from.</summary>
    public static void Back(GameRuntime runtime) => runtime.LoadScene(TheatreTicket.Of(runtime).ReturnScene);

    /// <summary>Opens the theatre's list of the runs there are to watch; Back returns to the scene open now.</summary>
    public static void OpenList(GameRuntime runtime)
    {
        var ticket = Prepare(runtime, Course.City, 0, "Replays");
        ticket.Picking = true;
        runtime.LoadScene(GameScenes.Theatre);
    }

    private static TheatreTicket Prepare(GameRuntime runtime, Course course, int level, string title)
    {
        var ticket = TheatreTicket.Of(runtime);
        // A theatre opened from the theatre's own list goes back where the list would.
        var from = runtime.Scene.BuildIndex == GameScenes.Theatre ? ticket.ReturnScene : runtime.Scene.BuildIndex;
        ticket.Course = course;
        ticket.Level = level;
        ticket.Title = title;
        ticket.Run = null;
        ticket.Refusal = null;
        ticket.Context = null;
        ticket.Picking = false;
        ticket.ReturnScene = from;
        return ticket;
    }

    /// <summary>The level's scene with the level chosen, and the player's other choices (look, control type) as they stand.</summary>
    public static ReplayContext ContextFor(GameRuntime runtime, Course course, int level)
    {
        var choices = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in ReplayContext.ChoiceKeys)
            if (runtime.Prefs.HasKey(key))
                choices[key] = runtime.Prefs.GetString(key);
        choices[PrefKeys.Level] = LevelNumber.Format(level);
        choices[PrefKeys.RunMode] = CourseInfo.ModeValue(course);
        return new ReplayContext(runtime.SceneList.Copy(), CourseInfo.SceneIndex(course), Settings.Instance(runtime).Copy(), choices,
            Resources.ContentRoot(runtime));
    }
}
