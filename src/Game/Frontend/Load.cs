using System.Collections;
using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend;

/// <summary>
/// The loading scene: as soon as it starts it loads the free-driving scene in the background, shows the progress
/// in a bar and a percentage, and lets the new scene in once the load reaches its hold point.
/// </summary>
public sealed class Load : Component
{
    /// <summary>A held load reports this progress when its scene is ready.</summary>
    public const float HoldPoint = 0.9f;

    public Image? LoadingBar;
    public Text? LoadingBarTex;

    /// <summary>The load of the next scene, kept from scene start.</summary>
    public SceneLoad? load;

    protected override void Started()
    {
        load = Runtime.LoadSceneAsync(GameScenes.FreeDrive);
        load.AllowActivation = false;
        RunRoutine(EndWait());
    }

    private IEnumerator EndWait()
    {
        yield return Wait.Seconds(0.3f);
        while (true)
        {
            var pending = load!;
            if (pending.IsDone)
            {
                yield return Wait.ForLoad(pending);
                yield break;
            }

            var p = pending.Progress;
            if (LoadingBar is not null)
                LoadingBar.Fill = p / HoldPoint;
            if (p < HoldPoint)
            {
                SetText(Percent((int)(p * 100f)));
            }
            else
            {
                SetText(Percent(100));
                pending.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }
    }

    private void SetText(string value)
    {
        if (LoadingBarTex is not null)
            LoadingBarTex.Value = value;
    }

    /// <summary>The percentages 0..100 made once, so the bar's text costs nothing per frame.</summary>
    private static readonly string[] percents = Enumerable.Range(0, 101).Select(static n => n.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static string Percent(int whole) => percents[Math.Clamp(whole, 0, 100)];
}
