using System.Diagnostics;

namespace GateRally.StoreWriter;

/// <summary>Starts this program as a child of a test, output and input piped; the dll lies next to the test's own.</summary>
public static class WriterProcess
{
    public static Process Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "GateRally.StoreWriter.dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException($"writer not built next to the tests: {dll}", dll);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("writer did not start");
    }

    // The test host runs under the same dotnet that should run the writer; the SDK names it in DOTNET_HOST_PATH.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
