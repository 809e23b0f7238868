using System.Reflection;
using GateRally.Desktop.Hosting;
using GateRally.Desktop.Sound;
using GateRally.Desktop.Input;
using GateRally.Desktop.Launch;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Engine.Storage;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Options;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;

namespace GateRally.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "gate-rally.log";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The version the build was given (Directory.Build.props), as <c>--version</c> prints it.</summary>
    public static string GameVersion { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// The whole program; the streams and the game's entry points are parameters so tests can run it
    /// in-process (default: the game's own).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, GameEntryPoints? entries = null)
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

        if (options.Version)
        {
            output.WriteLine($"Gate Rally {GameVersion}");
            return ExitOk;
        }

        try
        {
            return RunGame(options, output, errors, entries ?? GameEntryPoints.Game);
        }
        catch (Exception e) when (MissingContent(e) is { } message)
        {
            errors.WriteLine($"GateRally: {message}");
            return ExitFailure;
        }
    }

    private static int RunGame(CommandLine options, TextWriter output, TextWriter errors, GameEntryPoints entries)
    {
        if (options.VerifyLevels)
        {
            if (entries.VerifyLevels is not { } check || entries.VerifyPlayerLevels is not { } checkFolder)
            {
                errors.WriteLine("GateRally: this build has no level check");
                return ExitFailure;
            }

            if (options.VerifyFolder is { } folder)
            {
                if (!Directory.Exists(folder))
                {
                    errors.WriteLine($"GateRally: no folder {folder} to verify");
                    return ExitUsage;
                }

                return checkFolder(folder, output);
            }

            var courses = check(output);
            // The player's own levels too, when there are any: the folder is not made by a check.
            var playerLevels = Path.Combine(options.DataDir ?? DataFolder.Default(), "levels");
            var own = Directory.Exists(playerLevels) ? checkFolder(playerLevels, output) : ExitOk;
            return courses != ExitOk ? courses : own;
        }

        if (options.AuthorTimesFolder is { } contentFolder)
        {
            if (entries.MakeAuthorTimes is not { } make)
            {
                errors.WriteLine("GateRally: this build has no author-times tool");
                return ExitFailure;
            }

            return make(contentFolder, output);
        }

        if (options.ExportRun is { } export)
            return ExportRun(export.Course, export.Level, export.File, options, output, errors, entries.ContentRoot);
        if (options.ExportLevel is { } exportLevel)
            return ExportLevel(exportLevel.Level, exportLevel.File, options, output, errors);

        CommandLineImport? imported = null;
        if (options.ImportPath is { } importPath)
        {
            // Checked before anything opens: a file that cannot be taken in is one message and nothing else.
            imported = CommandLineImport.Check(importPath, Path.Combine(options.DataDir ?? DataFolder.Default(), "levels"), entries.ContentRoot,
                out var problem);
            if (imported is null)
            {
                errors.WriteLine($"GateRally: cannot import {importPath}: {problem}");
                return ExitUsage;
            }
        }

        var scenes = GameSceneList.Create();
        entries.AddScenes?.Invoke(scenes);
        var first = GameScenes.FirstScene;
        if (options.Scene is { } wanted && !scenes.TryResolve(wanted, out first))
        {
            errors.WriteLine($"GateRally: no scene '{wanted}'; the scenes are:");
            foreach (var (index, name) in scenes.Entries)
                errors.WriteLine($"  {index}  {name}");
            return ExitUsage;
        }

        if (options.Autopilot && entries.AttachAutopilot is null)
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
            using var host = CreateHost(scenes, options, output, feed);
            if (entries.ContentRoot is { } content)
                Resources.MoveContentRoot(host.Runtime, content);
            CheckContent(host.Runtime);
            imported?.TakeIn(host.Runtime);
            TakeInImportFolder(host.Runtime);

            if (options.Autopilot)
                entries.AttachAutopilot!(host.Runtime);
            code = RunHost(host, options, first, errors);
            endScene = host.Runtime.Scene.Name;
            // A recording that could not be written whole is no fault of the game: said at exit, exit code as it is.
            if (feed.FinishRecording() is { } incomplete)
            {
                host.Log.Write(incomplete);
                errors.WriteLine($"GateRally: {incomplete}");
            }

            // A change still pending (a slider let go as the game closed) is not lost.
            if (OptionsStore.Of(host.Runtime) is { Dirty: true } playerOptions)
                playerOptions.Save();
        }

        // The last line of a counted run says where the game ended, for scripted end-to-end checks.
        if (options.Frames is not null && code == ExitOk)
            output.WriteLine($"ended in scene \"{endScene}\"");
        return code;
    }

    /// <summary>The files put in the import folder since the last start, taken in; what came of them is logged and shown on the menu.</summary>
    private static void TakeInImportFolder(GameRuntime runtime)
    {
        try
        {
            var results = Game.Courses.PlayerImports.TakeInFolder(runtime);
            if (results.Count > 0)
                ImportNotices.Of(runtime).Pending = ImportNotices.Summary(results);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write($"import: the import folder cannot be read: {e.Message}");
        }
    }

    /// <summary>Writes a player's level, found by its id in the levels folder or by its path, byte for byte to a file.</summary>
    private static int ExportLevel(string idOrPath, string file, CommandLine options, TextWriter output, TextWriter errors)
    {
        var folder = Path.Combine(options.DataDir ?? DataFolder.Default(), "levels");
        if (Game.Courses.PlayerLevelShelf.Find(folder, idOrPath) is not { } listing)
        {
            errors.WriteLine($"GateRally: no player level '{idOrPath}' (neither a level id in {folder} nor a file)");
            return ExitFailure;
        }

        var result = Game.Courses.PlayerImports.ExportTo(listing, file);
        if (!result.Accepted)
        {
            errors.WriteLine($"GateRally: cannot export {result.Message}");
            return ExitFailure;
        }

        output.WriteLine(result.Message);
        return ExitOk;
    }

    /// <summary>Writes the saved best run of a level as a run file; the store is only read.</summary>
    private static int ExportRun(string courseKey, int level, string file, CommandLine options, TextWriter output, TextWriter errors,
                                 string? contentRoot)
    {
        var course = courseKey == "city" ? Course.City : Course.Stunt;
        var what = $"{CourseInfo.SceneName(course)} level {level}";
        var log = new GameLog();
        using var store = PreferenceStore.Open(options.DataDir ?? DataFolder.Default(), log);
        if (!store.TryGetBest(courseKey, level, out var best))
        {
            errors.WriteLine($"GateRally: {what} has no saved best run to export");
            return ExitFailure;
        }

        if (RecordedRun.Decode(best.Replay, out var problem) is not { } run)
        {
            errors.WriteLine($"GateRally: the saved best run of {what} is unreadable ({problem})");
            return ExitFailure;
        }

        try
        {
            File.WriteAllBytes(file, RunFile.For(course, level, best.Seconds, run, contentRoot).Encode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"GateRally: cannot write {file}: {e.Message}");
            return ExitFailure;
        }

        output.WriteLine($"wrote the best run of {what} ({BestTimes.Format(best.Seconds)}) to {file}");
        return ExitOk;
    }

    /// <summary>
    /// The program's host: the window, sound and real clock, or with --headless the null parts and a fixed
    /// 1/60 s per frame. Either way the log goes to <paramref name="logEcho"/> (the run's output) and a file in
    /// the data folder, and the platform services are the desktop's. An input script plays through <paramref name="feed"/>: in
    /// place of the devices in the window, as the only input without one.
    /// </summary>
    public static GameHost CreateHost(SceneList scenes, CommandLine options, TextWriter logEcho, InputFeed? feed = null)
    {
        var hostOptions = new HostOptions
        {
            DataFolder = options.DataDir ?? DataFolder.Default(),
            LogEcho = logEcho,
            LogFileName = LogFileName,
            Seed = options.Seed ?? new HostOptions().Seed,
            LoadMode = options.Headless ? LoadMode.Stepped : LoadMode.Background,
            CompactAfterLoads = true,
            ConfigurePlatform = platform => DesktopServices.Configure(platform, options),
        };
        ISoundPart? recorder = options.RecordAudioPath is { } audio ? new AudioRecorder(audio) : null;
        var host = options.Headless
            ? new GameHost(scenes, hostOptions, sound: recorder)
            : new GameHost(scenes, hostOptions, new DesktopWindow(options, feed), recorder ?? new DesktopSound(), new RealClock());
        // The player's options come first: the window's size, the bindings and the volumes follow them.
        var playerOptions = OptionsStore.Open(host.Runtime, options.ConfigDir ?? OptionsFile.DefaultFolder(), host.Log);
        feed?.UseBindings(new BoundKeys(playerOptions.Options.Bindings));
        feed?.UseLog(host.Log);
        if (options.Headless && feed is { HasScript: true })
            host.InputSources.Add(new ScriptedInputSource(feed));
        AssetCheck.Watch(host.Runtime, host.Log);
        GameLaunch.Prepare(host.Runtime, options.Level);
        RunFolder.Of(host.Runtime).Path = Path.Combine(hostOptions.DataFolder, "runs");
        if (options.NoGhost)
            GhostOption.Forbid(host.Runtime);
        return host;
    }

    /// <summary>
    /// Reads the configuration, the pages and the garage catalogue through the game's runtime before anything
    /// opens: a missing or broken file stops the program here, naming the file, rather than in the middle of
    /// the first level.
    /// </summary>
    private static void CheckContent(GameRuntime runtime)
    {
        _ = Settings.Instance(runtime);
        _ = PageAddresses.Load(runtime);
        _ = Bike.Instance(runtime);
    }

    /// <summary>Opens the host's parts, starts the scene and runs to the frame limit or until closed.</summary>
    public static int RunHost(GameHost host, CommandLine options, int firstScene, TextWriter errors)
    {
        if (host.Open() is { } failure)
        {
            errors.WriteLine($"GateRally: {failure}");
            return ExitFailure;
        }

        GameLaunch.StartsAt(host.Runtime, firstScene);
        host.Start(firstScene);
        host.Run(options.Frames);
        return ExitOk;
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
