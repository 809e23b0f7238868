using System.Diagnostics;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Tests;

/// <summary>
/// The real program under a virtual X screen: it opens its window, draws the first scene, writes a
/// screenshot and quits. Skipped, with the reason printed, where xvfb-run is not installed. Each window test
/// class starts its own virtual screen (xvfb-run -a), so the runner runs them side by side.
/// </summary>
public class WindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Program_UnderVirtualScreen_DrawsAndWritesAVariedScreenshot()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        var program = ProgramLocation.FindGateRallyDll();
        using var dir = new TempFolder();
        var shot = dir.File("shot.png");
        var (code, stdout, err) = await VirtualScreen.Run(xvfb, "the program did not quit after --frames 120",
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", program, "--frames", "120", "--screenshot", shot, "--data-dir", dir.Path, "--config-dir", dir.File("config"));
        output.WriteLine(stdout);
        output.WriteLine(err);
        Assert.True(code == 0, $"exit code {code}\n{err}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var distinct = new HashSet<uint>();
            var counts = new Dictionary<uint, int>();
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = GetImageColor(image, x, y);
                    var key = ((uint)c.R << 16) | ((uint)c.G << 8) | c.B;
                    distinct.Add(key);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }

            var samples = (image.Width / 8) * (image.Height / 8);
            Assert.True(distinct.Count >= 20, $"only {distinct.Count} colours: the frame is (nearly) flat");
            Assert.True(counts.Values.Max() < samples * 0.9, "one colour covers 90% of the frame");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}

internal static class ProgramLocation
{
    /// <summary>The built program: beside the test assembly (a project reference copies it), else under src/Desktop/bin.</summary>
    public static string FindGateRallyDll()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "GateRally.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "GateRally.runtimeconfig.json")))
            return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var bin = Path.Combine(d.FullName, "src", "Desktop", "bin");
            if (!Directory.Exists(bin))
                continue;
            var found = Directory.GetFiles(bin, "GateRally.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
            if (found is not null)
                return found;
        }

        throw new FileNotFoundException("GateRally.dll was not found beside the tests or under src/Desktop/bin; build src/Desktop first");
    }
}

/// <summary>A child run under xvfb-run to its end, its output read as it goes.</summary>
internal static class VirtualScreen
{
    /// <summary>A guard against a hung child, not a speed check: a normal run takes a few seconds.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    /// <summary>Runs <paramref name="xvfb"/> with the arguments; a child still running after the guard is killed and the test fails with <paramref name="hung"/>.</summary>
    public static async Task<(int Code, string Out, string Err)> Run(string xvfb, string hung, params string[] args)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        using (var guard = new CancellationTokenSource(HangGuard))
        {
            try
            {
                await child.WaitForExitAsync(guard.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail(hung);
            }
        }

        return (child.ExitCode, await stdout, await stderr);
    }
}
