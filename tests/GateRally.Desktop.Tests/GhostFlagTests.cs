/*
 * Seeds a temporary data folder with a best whose run bytes cannot be read, then runs the program
 * headless for three frames. The log line about the dropped ghost shows that a replay was tried,
 * its absence that the flag prevented it.
 */
using GateRally.Desktop;
using GateRally.Engine;
using GateRally.Engine.Storage;

namespace GateRally.Desktop.Tests;

/// <summary>--no-ghost reaches the game: a level with a saved best then does not even try to replay it.</summary>
public class GhostFlagTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SavedBest_IsReplayedUnlessNoGhostIsGiven(bool noGhost, bool replayTried)
    {
        using var dir = new TempFolder();
        // The inner using closes the store before the game opens the same folder.
        using (var store = PreferenceStore.Open(dir.Path, new GameLog()))
            store.SetBest("stunt", 1, new BestRun(12.5, "not a run"u8.ToArray()));

        string[] args = ["--headless", "--frames", "3", "--scene", "Stunt Course", "--level", "1", "--data-dir", dir.Path];
        var code = Program.Run(noGhost ? [.. args, "--no-ghost"] : args, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var log = File.ReadAllText(dir.File("gate-rally.log"));
        Assert.Equal(replayTried, log.Contains("ghost of Stunt Course level 1 dropped: its saved run is unreadable"));
    }
}
