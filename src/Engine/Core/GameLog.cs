namespace GateRally.Engine;

/// <summary>
/// The game's diagnostic log: plain text lines, no levels. Lines go to every sink (standard output, a file
/// beside the store) and are kept in memory so tests and the debug overlay can read them back.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private TextWriter? file;

    /// <summary>Echo lines to standard output (on for the desktop program, off in tests).</summary>
    public bool EchoToConsole { get; set; }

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
            lock (gate)
            {
                file?.Dispose();
                file = writer;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            // Keep memory bounded in long sessions; tests look at recent lines only.
            if (lines.Count >= 10_000)
                lines.RemoveRange(0, 5_000);
            lines.Add(line);
            file?.WriteLine(line);
        }

        if (EchoToConsole)
            Console.WriteLine(line);
        LineWritten?.Invoke(line);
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
        {
            file?.Dispose();
            file = null;
        }
    }
}
