/*
 * Checks what the menu shows when it opens: the main menu or the rate dialog, settled by the
 * stored "Rate" and "NotFirst" values and a seeded draw, and the sound label read from "Audio".
 * OpenRepeatedly reloads the scene many times and records each outcome, and the three classes at
 * the end judge those records. The dialog tests instead search for a seed whose first opening
 * shows the dialog. Fixed seeds keep the results repeatable.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Frontend.MenuKit;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>The start-up routine: the sound label, and the rate-us dialog's draw over many seeded runs.</summary>
public sealed class StartUpTests
{
    /// <summary>
    /// Large enough that both outcomes of a draw turn up in one series, which the Contains checks
    /// depend on.
    /// </summary>
    private const int Runs = 120;

    /// <summary>Opens the menu <see cref="Runs"/> times in one host (one seeded stream of draws), each time from the given keys.</summary>
    internal static List<(bool RateShown, bool MainShown, string NotFirst)> OpenRepeatedly(int seed, string? rate, string? notFirst)
    {
        // One host serves the whole series, so each load continues the stream of draws; a new menu
        // with the same seed would repeat its first draw every time.
        using var menu = new CareerMenu(seed: seed);
        var host = menu.Host;
        var results = new List<(bool, bool, string)>();
        for (var i = 0; i < Runs; i++)
        {
            // The keys are put back before each load because an opening can write "NotFirst"
            // itself. Otherwise a series of first runs would turn into later runs after the first
            // such write.
            Set(host, "Rate", rate);
            Set(host, "NotFirst", notFirst);
            host.Runtime.LoadScene(GameScenes.CareerMenu);
            host.Step(3);
            // Looked up again each time, since the load replaces the scene. Child 7 is the rate
            // dialog and child 0 the main menu.
            var canvas = host.Scene.FindWithTag("UI")!;
            results.Add((canvas.GetChild(7).ActiveSelf, canvas.GetChild(0).ActiveSelf, host.Store.GetString("NotFirst")));
        }

        return results;
    }

    private static void Set(HeadlessHost host, string key, string? value)
    {
        if (value is null)
            host.Store.DeleteKey(key);
        else
            host.Store.SetString(key, value);
    }

    [Fact]
    public void SameSeed_SameDraws()
    {
        Assert.Equal(OpenRepeatedly(5, null, "23"), OpenRepeatedly(5, null, "23"));
    }

    [Fact]
    public void LaterButton_ClosesTheDialogToTheMainMenu()
    {
        // Takes the first seed from 0 to 49 that shows the dialog and throws if there is none. The
        // menu below must store the same "NotFirst" value as the search did, or the seed may lead
        // elsewhere.
        var seed = Enumerable.Range(0, 50).First(s => ShowsRateDialog(s));
        using var menu = new CareerMenu(seed: seed, before: h => h.Store.SetString("NotFirst", "23"));
        Assert.Equal(["RateUsDialoge"], menu.Showing());

        menu.Press(menu.RateUs.GetChild(2));

        Assert.Equal(["MainMenu"], menu.Showing());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RateInTheDialog_OfflineShowsTheNoticeOverIt_OnlineRecordsAndCloses(bool online)
    {
        var seed = Enumerable.Range(0, 50).First(s => ShowsRateDialog(s));
        var opened = new List<Uri>();
        using var menu = new CareerMenu(seed: seed, online: online, before: h =>
        {
            h.Store.SetString("NotFirst", "23");
            // Collects the address in a list in place of opening a page, so the test can count the
            // calls.
            h.Runtime.Platform.PageOpener = opened.Add;
        });

        menu.Press(menu.RateUs.GetChild(1));

        Assert.Equal(online ? ["MainMenu"] : ["RateUsDialoge", "NoInternet"], menu.Showing());
        Assert.Equal(online ? "Hide" : "", menu.Store.GetString("Rate"));
        Assert.Equal(online ? 1 : 0, opened.Count);
    }

    [Fact]
    public void MoreGames_OpensTheDevelopersPageThroughTheSafeOpener()
    {
        var opened = new List<Uri>();
        using var menu = new CareerMenu(before: h => h.Runtime.Platform.PageOpener = opened.Add);

        menu.Press(menu.MainMenu.GetChild(2));

        // AbsoluteUri returns the normalised form, so DeveloperPage must already be written that
        // way to match.
        Assert.Equal([MainBehaviours.Instance(menu.Host.Runtime).DeveloperPage], opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Opens and disposes a whole menu for each seed tried, with "Rate" left unset so that the draw
    /// can show the dialog.
    /// </summary>
    private static bool ShowsRateDialog(int seed)
    {
        using var menu = new CareerMenu(seed: seed, before: h => h.Store.SetString("NotFirst", "23"));
        return menu.RateUs.ActiveSelf;
    }

    [Theory]
    [InlineData(null, "Sound On")]
    [InlineData("On", "Sound On")]
    [InlineData("Off", "Sound Off")]
    [InlineData("on", "Sound Off")] // any value but "On"
    public void SoundLabel_ReadsAudio(string? audio, string label)
    {
        // A null row leaves "Audio" out of the store, which shows that an absent key counts as
        // "On".
        using var menu = new CareerMenu(before: h =>
        {
            if (audio is not null)
                h.Store.SetString("Audio", audio);
        });

        Assert.Equal(label, menu.MainMenu.GetChild(4).GetComponentInChildren<Text>()!.Value);
    }
}

// The draws over many runs, a class per kind of run: the runner runs classes side by side and the cases of one
// class one after another.

/// <summary>A first run (no NotFirst yet) over many seeded runs.</summary>
public sealed class StartUpFirstRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void FirstRun_NeverShowsTheRateDialog_AndAnEvenDrawMarksNotFirst(int seed)
    {
        var runs = StartUpTests.OpenRepeatedly(seed, rate: null, notFirst: null);

        Assert.All(runs, r => Assert.False(r.RateShown, "never on a run whose NotFirst was empty"));
        Assert.All(runs, r => Assert.True(r.MainShown));
        // The value is recorded after the opening, so "23" was written by that opening and an
        // empty string means its draw wrote nothing. Both must occur, but their share is not
        // checked.
        Assert.Contains(runs, r => r.NotFirst == "23");
        Assert.Contains(runs, r => r.NotFirst == "");
    }
}

/// <summary>After the player rated the game, over many seeded runs.</summary>
public sealed class StartUpAfterRatingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void AfterRating_NeverShowsTheRateDialog(int seed)
    {
        // "NotFirst" is set just as in the later runs, where the dialog does appear, so "Hide"
        // alone accounts for its absence here.
        var runs = StartUpTests.OpenRepeatedly(seed, rate: "Hide", notFirst: "23");

        Assert.All(runs, r => Assert.False(r.RateShown));
        Assert.All(runs, r => Assert.True(r.MainShown));
    }
}

/// <summary>Later runs (NotFirst set, not rated), over many seeded runs.</summary>
public sealed class StartUpLaterRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void LaterRuns_ShowEitherTheDialogOrTheMainMenu(int seed)
    {
        var runs = StartUpTests.OpenRepeatedly(seed, rate: null, notFirst: "23");

        // Both outcomes are required first, because the inequality below would also hold if the
        // dialog came up every time or not at all.
        Assert.Contains(runs, r => r.RateShown);
        Assert.Contains(runs, r => !r.RateShown);
        Assert.All(runs, r => Assert.True(r.RateShown != r.MainShown, "the dialog comes instead of the main menu, not over it"));
    }
}
