using System.Collections;
using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Core;

/// <summary>
/// The loading bar every scene change behind a bar shares: after a 0.3 s wait, once per frame the bar fills to
/// progress / 0.9 and the text shows the whole percent; at the hold point (0.9) the text reads "100%" and the
/// new scene is let in.
/// </summary>
public static class LoadingProgress
{
    /// <summary>Progress a held load reports once its scene is ready.</summary>
    public const float HoldPoint = 0.9f;

    /// <summary>Seconds of scaled time before the bar first moves.</summary>
    public const float FirstWait = 0.3f;

    // Made once: the bar's text changes every frame of a load.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(static n => n.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>One frame of the bar for <paramref name="load"/>.</summary>
    public static void Show(SceneLoad load, Image? bar, Text? text)
    {
        var p = load.Progress;
        if (bar is not null)
            bar.Fill = p / HoldPoint;
        if (p < HoldPoint)
        {
            if (text is not null)
                text.Value = Percent((int)(p * 100f));
        }
        else
        {
            if (text is not null)
                text.Value = Percent(100);
            load.AllowActivation = true;
        }
    }

    /// <summary>The whole routine: the first wait, then one frame of the bar each frame until the load is done.</summary>
    public static IEnumerator Run(SceneLoad load, Image? bar, Text? text)
    {
        yield return Wait.Seconds(FirstWait);
        while (!load.IsDone)
        {
            Show(load, bar, text);
            yield return Wait.NextFrame;
        }
    }

    public static string Percent(int whole) => Percents[Math.Clamp(whole, 0, 100)];
}
