using System.Collections;
using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    // Both countdowns wait one second of game time per tick; a wait is immutable, so one serves every tick.
    private static readonly Wait OneSecond = Wait.Seconds(1f);

    /// <summary>
    /// The level countdown: one tick per second of game time, shown as "0m:ss". It ends quietly once the level
    /// is complete, holds while the level has failed, and fails the level when the time runs out.
    /// </summary>
    public IEnumerator LevelTimeDisplay(int time)
    {
        var minute = time / 60;
        while (time >= 2 && !LevelOutcome.IsComplete(this))
        {
            if (!LevelOutcome.IsFailed(this))
                time--;
            // Checked on every tick, held ones too: the shown minute follows this counter, not the time.
            if (time % 60 == 0)
                minute--;
            if (TimeDisplay is not null)
                TimeDisplay.Value = ClockText(minute, SecondsPart(time));
            yield return OneSecond;
        }

        TimeDisplay?.SceneObject.Parent?.SetActive(false);
        FindWithTag(Tags.Player)?.SetActive(false);
        if (LevelOutcome.IsComplete(this))
            yield break;

        FailReason.Note(this, FailCause.TimeUp);
        LevelOutcome.ShowFail(this);
        var car = FindWithTag(Tags.Car);
        if (car is { ChildCount: > 0 })
            Destroy(car.GetChild(0));
        else
            Log.Write("time out: no active vehicle tagged \"Car\" with a child to remove");
    }

    /// <summary>A second countdown for <see cref="TimeLeft"/> that ignores the outcome panels; no level starts it.</summary>
    public IEnumerator TimeLeftCalculate(int time)
    {
        if (TimeLeft is not null)
            TimeLeft.FontSize = 25;
        var minute = time / 60;
        while (time - 1 > 0)
        {
            time--;
            if (time % 60 == 0)
                minute--;
            if (TimeLeft is not null)
                TimeLeft.Value = ClockText(minute, SecondsPart(time));
            yield return OneSecond;
        }

        TimeLeft?.SceneObject.Parent?.SetActive(false);
        StopButton?.SetActive(true);
    }

    /// <summary>The whole remaining time up to a minute (so 60 shows as 60), otherwise the seconds past the minute.</summary>
    private static int SecondsPart(int time) => time > 60 ? time % 60 : time;

    private string ClockText(int minute, int seconds) => Runtime.Services.Get<ClockTexts>().For(minute, seconds);

    /// <summary>The texts a countdown can show repeat from level to level; each is made once per run of the game.</summary>
    private sealed class ClockTexts
    {
        private readonly Dictionary<(int, int), string> texts = new();

        public string For(int minute, int seconds)
        {
            // A held countdown can run its minute counter down without end; past a bound, texts are not kept.
            if (texts.TryGetValue((minute, seconds), out var text))
                return text;
            text = "0" + minute + (seconds < 10 ? ":0" : ":") + seconds;
            if (texts.Count < 2048)
                texts[(minute, seconds)] = text;
            return text;
        }
    }
}
