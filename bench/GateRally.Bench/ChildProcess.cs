using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace GateRally.Bench;

/// <summary>What a child run reported: its "bench: key=value" lines, and when its first frame was on screen.</summary>
internal sealed record ChildReport(bool Ok, IReadOnlyDictionary<string, double> Values, double FirstFrameSeconds, string Failure);

/// <summary>
/// Starts this bench again as a child that runs one window (a fresh process, so no run inherits another's
/// state), times it from its start to the line it prints once the first frame is on screen, and reads its report.
/// </summary>
internal static class ChildProcess
{
    /// <summary>Longest a child may run before it is ended and reported as failed, seconds.</summary>
    public const int TimeoutSeconds = 120;

    public const string Prefix = "bench: ";

    public static void Report(string key, double value) =>
        Console.Out.WriteLine(Prefix + key + "=" + value.ToString("R", CultureInfo.InvariantCulture));

    /// <param name="requiredKey">The figure a child that worked always reports.</param>
    public static ChildReport Run(IEnumerable<string> args, string? glibcTunables = null, int timeoutSeconds = TimeoutSeconds, string requiredKey = "fps")
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Started as "dotnet GateRally.Bench.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (glibcTunables is not null)
        {
            var existing = Environment.GetEnvironmentVariable("GLIBC_TUNABLES");
            start.Environment["GLIBC_TUNABLES"] = string.IsNullOrEmpty(existing) ? glibcTunables : existing + ":" + glibcTunables;
        }

        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        var firstFrame = double.NaN;
        var errors = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child process did not start");
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line == FrameProbe.FirstFrameLine)
                {
                    firstFrame = clock.Elapsed.TotalSeconds;
                    continue;
                }

                if (!line.StartsWith(Prefix, StringComparison.Ordinal))
                    continue;
                var kv = line[Prefix.Length..].Split('=', 2);
                if (kv.Length == 2 && double.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    values[kv[0]] = v;
            }
        });

        if (!child.WaitForExit(timeoutSeconds * 1000))
        {
            child.Kill();
            return new ChildReport(false, values, firstFrame, $"timed out after {timeoutSeconds} s");
        }

        child.WaitForExit();
        reader.Wait();
        if (child.ExitCode == 0 && values.ContainsKey(requiredKey))
            return new ChildReport(true, values, firstFrame, "");
        string tail;
        lock (errors)
            tail = string.Join(" | ", errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(4));
        return new ChildReport(false, values, firstFrame, $"child exit {child.ExitCode}: {tail}");
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
