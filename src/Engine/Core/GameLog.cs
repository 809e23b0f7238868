namespace GateRally.Engine;

/// <summary>
/// The game's diagnostic log: plain text lines, no levels. Lines go to every sink (the run's own output, a file
/// beside the store) and are kept in memory so tests and the debug overlay can read them back.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private TextWriter? file;
    private string? filePath;
    private bool dropReported;

    /// <summary>Where the one notice about dropped file lines goes; standard error unless a test swaps it.</summary>
    internal TextWriter ErrorOutput { get; set; } = Console.Error;

    /// <summary>Lines that could not be appended to the log file (full disk, I/O error); they stay in memory.</summary>
    public int DroppedFileLines { get; private set; }

    private TextWriter? echo;

    /// <summary>
    /// Where lines are echoed: the output of the run this log belongs to (the desktop program's standard output,
    /// a test's own writer), never a process-wide console, so runs side by side keep their lines apart. Null
    /// echoes nothing. Lines come from the loader and ghost threads too, so the writer is wrapped to take one at a time.
    /// </summary>
    public TextWriter? Echo
    {
        get => echo;
        set => echo = value is null ? null : TextWriter.Synchronized(value);
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    /// <summary>Also append every line to this file (created if missing); failures to open are logged, not thrown.</summary>
    public void AttachFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            AttachWriter(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Appends every line to <paramref name="writer"/>, which the log then owns; <see cref="AttachFile"/> uses it.</summary>
    internal void AttachWriter(TextWriter writer, string name)
    {
        lock (gate)
        {
            CloseFile();
            file = writer;
            filePath = name;
        }
    }

    /// <summary>Never throws for the log's own output: a log line must not end the game it describes.</summary>
    public void Write(string line)
    {
        string? notice = null;
        lock (gate)
        {
            // Keep memory bounded in long sessions; tests look at recent lines only.
            if (lines.Count >= 10_000)
                lines.RemoveRange(0, 5_000);
            lines.Add(line);
            if (file is not null)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
                {
                    // A full disk is the usual cause. The line stays in memory; later lines try again.
                    if (DroppedFileLines++ == 0 && !dropReported)
                    {
                        dropReported = true;
                        notice = $"log file {filePath} could not be written ({e.Message}); lines that fail are dropped from the file";
                    }
                }
            }
        }

        if (notice is not null)
            TryWrite(ErrorOutput, notice);
        if (echo is { } output)
            TryWrite(output, line);
        LineWritten?.Invoke(line);
    }

    private static void TryWrite(TextWriter output, string line)
    {
        try
        {
            output.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed or full console has nowhere left to report to.
        }
    }

    public bool Contains(string line)
    {
        lock (gate)
            return lines.Contains(line);
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }

    public void Dispose()
    {
        lock (gate)
            CloseFile();
    }

    // Closing flushes what a full disk refused; that last failure is one more dropped write, not an error.
    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            DroppedFileLines++;
        }

        file = null;
    }
}
