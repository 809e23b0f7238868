using System.Text;
using GateRally.Engine.Storage;

namespace GateRally.Engine.Tests.Core;

/// <summary>
/// A log whose file cannot be written (a full disk) drops those lines and never ends the game; the echo goes to
/// the run's own writer.
/// </summary>
public sealed class GameLogTests
{
    /// <summary>What a file on a full file system does on every write.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(string? value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");

        public override void Flush() => throw new IOException("No space left on device");

        protected override void Dispose(bool disposing) => Flush();
    }

    private static (GameLog Log, StringWriter Errors) FullDiskLog()
    {
        var errors = new StringWriter();
        var log = new GameLog { ErrorOutput = errors };
        log.AttachWriter(new FullDiskWriter(), "/data/gate-rally.log");
        return (log, errors);
    }

    [Fact]
    public void FullDisk_LinesAreDroppedAndCounted_AndReportedOnceOnStandardError_AndClosingDoesNotThrow()
    {
        var (log, errors) = FullDiskLog();

        for (var i = 0; i < 3; i++)
            log.Write($"line {i}");

        log.Dispose();

        Assert.True(log.DroppedFileLines >= 3);
        Assert.Equal(["line 0", "line 1", "line 2"], log.Lines);
        var notice = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("/data/gate-rally.log", notice);
        Assert.Contains("No space left on device", notice);
    }

    [Fact]
    public void FullDisk_StoreThatFallsBackToMemory_StillOpens()
    {
        var (log, _) = FullDiskLog();
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-tests", Guid.NewGuid().ToString("N"));
        // A folder where the store file should be: opening fails and the fallback writes its log line.
        Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName));
        try
        {
            using var store = PreferenceStore.Open(folder, log);
            store.SetInt("Coins", 5);

            Assert.False(store.IsPersistent);
            Assert.Equal(5, store.GetInt("Coins"));
            Assert.True(log.DroppedFileLines >= 1);
            Assert.Contains(log.Lines, l => l.Contains("could not be"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void RealFullDevice_NeitherWritingNorClosingThrows()
    {
        // /dev/full answers every write with ENOSPC, a full disk without needing one.
        if (!File.Exists("/dev/full"))
            return;
        var log = new GameLog { ErrorOutput = new StringWriter() };
        log.AttachFile("/dev/full");

        log.Write("first");
        log.Write("second");
        log.Dispose();

        Assert.True(log.DroppedFileLines >= 2);
        Assert.Equal(["first", "second"], log.Lines);
    }

    [Fact]
    public void Echo_GoesToEachRunsOwnWriter_WholeLinesEvenFromSeveralThreads()
    {
        // Two games side by side, each with lines from its frame, loader and ghost threads at once.
        var outputs = new[] { new StringWriter(), new StringWriter() };
        var logs = outputs.Select(o => new GameLog { Echo = o }).ToArray();
        const int threads = 4, perThread = 500;

        Parallel.For(0, logs.Length * threads, k =>
        {
            for (var i = 0; i < perThread; i++)
                logs[k % logs.Length].Write($"game {k % logs.Length} thread {k / logs.Length} line {i}");
        });

        for (var g = 0; g < logs.Length; g++)
        {
            var echoed = outputs[g].ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, perThread).Select(i => $"game {g} thread {t} line {i}"));
            Assert.Equal(expected.Order(), echoed.Order());
            Assert.Equal(logs[g].Lines.Order(), echoed.Order());
        }
    }

    [Fact]
    public void Echo_ToAClosedWriter_IsDropped_TheLineStaysInMemory()
    {
        var output = new StringWriter();
        var log = new GameLog { Echo = output };
        output.Dispose();

        log.Write("after the run's output closed");

        Assert.Equal(["after the run's output closed"], log.Lines);
    }
}
