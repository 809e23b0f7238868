using GateRally.Desktop.Hosting;
using GateRally.Desktop.Input;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Storage;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Frontend;

namespace GateRally.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; the streams are parameters so tests can run it in-process.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            errors.WriteLine($"GateRally: {error}");
            errors.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        try
        {
            return RunGame(options, output, errors);
        }
        catch (Exception e) when (MissingContent(e) is { } message)
        {
            errors.WriteLine($"GateRally: {message}");
            return ExitFailure;
        }
    }

    private static int RunGame(CommandLine options, TextWriter output, TextWriter errors)
    {
        // Read the configuration and the garage catalogue first: a missing or broken file stops the program here, naming the file,
        // rather than in the middle of the first level.
        _ = Settings.Instance;
        _ = PageAddresses.Load();
        _ = Bike.Instance;
        if (options.VerifyLevels)
        {
            if (GameHooks.VerifyLevels is not { } check)
            {
                errors.WriteLine("GateRally: this build has no level check");
                return ExitFailure;
            }

            return check(output);
        }

        var scenes = GameScenes.Create();
        GameHooks.AddScenes?.Invoke(scenes);
        var first = GameScenes.FirstScene;
        if (options.Scene is { } wanted && !scenes.TryResolve(wanted, out first))
        {
            errors.WriteLine($"GateRally: no scene '{wanted}'; the scenes are:");
            foreach (var (index, name) in scenes.Entries)
                errors.WriteLine($"  {index}  {name}");
            return ExitUsage;
        }

        if (options.Autopilot && GameHooks.AttachAutopilot is null)
        {
            errors.WriteLine("GateRally: this build has no autopilot");
            return ExitFailure;
        }

        InputFeed feed;
        try
        {
            feed = InputFeed.Open(options);
        }
        catch (InputScriptException e)
        {
            errors.WriteLine($"GateRally: {e.Message}");
            return ExitUsage;
        }

        int code;
        string endScene;
        using (feed)
        {
            var dataDir = options.DataDir ?? DataFolder.Default();
            using var session = GameSession.Open(scenes, dataDir, options, options.Headless ? LoadMode.Stepped : LoadMode.Background);
            feed.UseBindings(session.Bindings);
            if (options.Autopilot)
                GameHooks.AttachAutopilot!(session.Runtime);

            if (options.Headless)
            {
                session.Runtime.StartScene(first);
                code = HeadlessLoop.Run(session.Runtime, options.Frames!.Value, feed);
            }
            else
            {
                code = DesktopHost.Run(session, options, first, errors, feed);
            }

            endScene = session.Runtime.Scene.Name;
        }

        // The last line of a counted run says where the game ended, for scripted end-to-end checks.
        if (options.Frames is not null && code == ExitOk)
            output.WriteLine($"ended in scene \"{endScene}\"");
        return code;
    }

    /// <summary>A one-line description when the failure is missing or broken content, else null.</summary>
    internal static string? MissingContent(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case AssetException asset:
                    return asset.Message;
                case FileNotFoundException file:
                    return $"missing file {file.FileName ?? file.Message}";
                case DirectoryNotFoundException dir:
                    return $"missing folder: {dir.Message}";
            }
        }

        return null;
    }
}
