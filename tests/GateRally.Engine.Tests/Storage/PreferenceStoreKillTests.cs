using System.Diagnostics;
using GateRally.StoreWriter;

namespace GateRally.Engine.Tests.Storage;

/// <summary>Every write that returned before the writing process was killed is in the file afterwards.</summary>
public sealed class PreferenceStoreKillTests : IDisposable
{
    private const int RoundsBeforeKill = 250;

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task KilledWriter_LosesNoReturnedWrite()
    {
        using var writer = StartWriter(folder.Directory);
        // Guards against a hung child only; nothing here measures speed.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var reported = new List<int>();
        try
        {
            while (reported.Count < RoundsBeforeKill)
            {
                var line = await writer.StandardOutput.ReadLineAsync(hang.Token);
                if (line is null)
                    Assert.Fail($"writer ended early (exit {writer.ExitCode}): {await writer.StandardError.ReadToEndAsync()}");
                reported.Add(int.Parse(line));
            }
        }
        finally
        {
            writer.Kill(entireProcessTree: true);
        }

        await writer.WaitForExitAsync(hang.Token);
        // Lines still in the pipe were printed before the kill, after their writes returned.
        foreach (var line in (await writer.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            reported.Add(int.Parse(line));

        using var store = folder.Open();
        Assert.DoesNotContain(folder.Log.Lines, l => l.Contains("unreadable"));
        Assert.Equal(Enumerable.Range(0, reported.Count), reported);
        foreach (var i in reported)
        {
            Assert.True(store.GetInt(StoreWriterKeys.IntKey(i), -1) == i, $"int write {i} was reported but is missing");
            Assert.True(store.GetString(StoreWriterKeys.TextKey(i)) == StoreWriterKeys.TextValue(i), $"string write {i} was reported but is missing");
        }
        Assert.True(store.GetInt(StoreWriterKeys.Last, -1) >= reported[^1], "the overwritten key holds at least the last reported round");
    }

    /// <summary>Starts the writer process with these arguments (the data folder last), output piped.</summary>
    internal static Process StartWriter(params string[] args) => WriterProcess.Start(args);
}
