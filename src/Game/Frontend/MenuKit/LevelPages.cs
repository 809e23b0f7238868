/*
 * Show is the one place that changes the current page index, so page visibility and the label
 * change together with it.
 */
using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>Turns the level screen's three pages of five: one page shows at a time.</summary>
public sealed class LevelPages : Component
{
    public SceneObject[] Pages = [];
    public Text? PageLabel;

    public int Current { get; private set; }

    protected override void Created() => Show(0);

    /// <summary>
    /// Stops at the last page instead of wrapping: with three pages, index 2 stays 2.
    /// </summary>
    public void Next() => Show(Math.Min(Current + 1, Pages.Length - 1));

    public void Previous() => Show(Math.Max(Current - 1, 0));

    public void Show(int page)
    {
        Current = page;
        for (var i = 0; i < Pages.Length; i++)
            Pages[i].SetActive(i == page);
        // Indexes start at 0 but the label at 1: page 0 of three reads "1 / 3".
        if (PageLabel is not null)
            PageLabel.Value = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.Length.ToString(CultureInfo.InvariantCulture);
    }
}
