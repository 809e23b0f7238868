using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Medals;

/// <summary>
/// On the level controller: at a player's finish, writes the medal won and the next one's time on the Complete
/// panel and keeps the medal when it beats the level's best. A level without an author time shows no medal line.
/// </summary>
public sealed class MedalAward : Component
{
    /// <summary>The Complete panel's medal line; set by the builder.</summary>
    public Text? Label;

    /// <summary>Author time of level n at index n − 1, seconds (null: none); set by the course scene from its level files.</summary>
    public double?[] AuthorTimes = [];

    public static readonly Colour NoMedalColour = new(200, 206, 220);

    private RunRecorder? recorder;

    /// <summary>The medal the last finish in this scene won; None before one.</summary>
    public Medal Won { get; private set; }

    protected override void Started()
    {
        recorder = GetComponent<RunRecorder>();
        if (recorder is not null)
            recorder.Finished += Award;
    }

    protected override void Destroyed()
    {
        if (recorder is not null)
            recorder.Finished -= Award;
    }

    /// <summary>The medal times of <paramref name="level"/>, or null when its file gives no author time.</summary>
    public MedalTimes? TimesOf(int level) =>
        level >= 1 && level <= AuthorTimes.Length && AuthorTimes[level - 1] is { } author
            ? MedalRule.TimesFor(author, BestTimes.LimitOf(Runtime, level))
            : null;

    /// <summary>The medal times of a player's level, or null when its file gives no author time.</summary>
    public static MedalTimes? TimesOf(PlayerLevelEntry player) =>
        player.AuthorTime is { } author ? MedalRule.TimesFor(author, Math.Min(player.TimeLimit, BestTimes.LongestSeconds)) : null;

    private void Award(Course course, int level, double seconds)
    {
        var player = GetComponent<Play.GamePlay>()?.PlayerLevel;
        if ((player is null ? TimesOf(level) : TimesOf(player)) is not { } times)
            return;
        Won = MedalRule.Earned(seconds, times);
        if (player is null)
            LevelMedals.Keep(Runtime, course, level, Won);
        else
            LevelMedals.KeepPlayer(Runtime, player.LevelId, Won);
        if (Label is null)
            return;
        Label.Value = MedalRule.PanelText(Won, times);
        // In the medal's own colour, as on the menus' badges; "No medal" in plain grey.
        Label.Colour = Won == Medal.None ? NoMedalColour : LevelMedalBadge.ColourOf(Won);
    }
}
