using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Storage;

namespace GateRally.Game.Options;

/// <summary>
/// The player's options on disk: <c>options.json</c> in the config folder. Written whole to a temporary file,
/// flushed to disk, then renamed over the old one, so a crash leaves either the old file or the new one. A
/// file that cannot be read as options, or that is no regular file (a named pipe), is moved aside
/// (<c>options.json.corrupt-N</c>) and the defaults used.
/// </summary>
public static class OptionsFile
{
    public const string FileName = "options.json";
    public const int Version = 1;

    /// <summary>The config folder: <c>$XDG_CONFIG_HOME/gate-rally</c>, else <c>~/.config/gate-rally</c>.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative XDG path is invalid by its own rules; fall back as if unset.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "gate-rally");
    }

    /// <summary>Reads the options in <paramref name="folder"/>; no file gives the defaults, a damaged one is set aside.</summary>
    public static PlayerOptions Load(string folder, GameLog log)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
                return new PlayerOptions();
            if (FileKind.IsSpecial(path))
            {
                // A named pipe would hold the start until something writes to it; a device is no options file.
                var setAside = SetAside(path);
                log.Write(setAside is null
                    ? $"options file {path} is not a regular file; using the default options"
                    : $"options file {path} is not a regular file; kept as {Path.GetFileName(setAside)}, using the default options");
                return new PlayerOptions();
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"options file {path} cannot be read ({e.Message}); using the default options");
            return new PlayerOptions();
        }

        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            var aside = SetAside(path);
            log.Write(aside is null
                ? $"options file {path} is damaged ({Short(e)}); using the default options"
                : $"options file {path} is damaged ({Short(e)}); kept as {Path.GetFileName(aside)}, using the default options");
            return new PlayerOptions();
        }
    }

    private static string Short(Exception e) => e.Message.Split('\n')[0].Trim();

    /// <summary>Moves a damaged file to the first free <c>.corrupt-N</c> name; null when it could not be moved.</summary>
    private static string? SetAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>Writes the options atomically; returns false (and logs why) when the folder cannot be written.</summary>
    public static bool Save(string folder, PlayerOptions options, GameLog log)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(Format(options));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"options could not be saved to {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the old file is untouched.
            }

            return false;
        }
    }

    public static string Format(PlayerOptions o)
    {
        var bindings = new JsonObject();
        foreach (var a in InputActions.All)
        {
            var keys = new JsonArray();
            for (var slot = 0; slot < KeyBindings.KeySlots; slot++)
                keys.Add(o.Bindings.Key(a, slot) is { } k ? JsonValue.Create(k) : null);
            bindings[a.ToString()] = new JsonObject { ["keys"] = keys, ["pad"] = o.Bindings.Pad(a).ToString() };
        }

        var root = new JsonObject
        {
            ["version"] = Version,
            ["audio"] = new JsonObject
            {
                ["effects"] = o.EffectsVolume,
                ["engine"] = o.EngineVolume,
                ["interface"] = o.InterfaceVolume,
                ["music"] = o.MusicVolume,
            },
            ["controls"] = new JsonObject
            {
                ["sensitivity"] = o.SteeringSensitivity,
                ["assist"] = o.SteeringAssist,
                ["bindings"] = bindings,
            },
            ["camera"] = new JsonObject
            {
                ["distance"] = o.CameraDistance,
                ["height"] = o.CameraHeight,
                ["fieldOfView"] = o.FieldOfView,
            },
            ["display"] = new JsonObject
            {
                ["fullscreen"] = o.Fullscreen,
                ["width"] = o.WindowWidth,
                ["height"] = o.WindowHeight,
                ["x"] = o.WindowX,
                ["y"] = o.WindowY,
                ["vsync"] = o.VSync,
                ["antiAliasing"] = o.AntiAliasing,
                ["hudScale"] = o.HudScale,
                ["renderScale"] = o.RenderScale,
                ["autoRenderScale"] = o.AutoRenderScale,
                ["targetFps"] = o.TargetFps,
                ["quality"] = QualityName(o.Quality),
                ["colourBlindPalette"] = o.ColourBlindPalette,
                ["pauseOnFocusLoss"] = o.PauseOnFocusLoss,
                ["ghostCar"] = o.GhostCar,
                ["northUpMap"] = o.NorthUpMap,
            },
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Options from the file's text. Missing sections and values keep their defaults (a file from an older
    /// game reads fine); a value of the wrong kind, or text that is not a JSON object, throws.
    /// </summary>
    public static PlayerOptions Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
        var o = new PlayerOptions();
        if (Section(root, "audio") is { } audio)
        {
            o.EffectsVolume = Float(audio, "effects", o.EffectsVolume);
            o.EngineVolume = Float(audio, "engine", o.EngineVolume);
            o.InterfaceVolume = Float(audio, "interface", o.InterfaceVolume);
            o.MusicVolume = Float(audio, "music", o.MusicVolume);
        }

        if (Section(root, "controls") is { } controls)
        {
            o.SteeringSensitivity = Float(controls, "sensitivity", o.SteeringSensitivity);
            o.SteeringAssist = Bool(controls, "assist", o.SteeringAssist);
            if (Section(controls, "bindings") is { } bindings)
                ReadBindings(bindings, o.Bindings);
        }

        if (Section(root, "camera") is { } camera)
        {
            o.CameraDistance = Float(camera, "distance", o.CameraDistance);
            o.CameraHeight = Float(camera, "height", o.CameraHeight);
            o.FieldOfView = Float(camera, "fieldOfView", o.FieldOfView);
        }

        if (Section(root, "display") is { } display)
        {
            o.Fullscreen = Bool(display, "fullscreen", o.Fullscreen);
            o.WindowWidth = Int(display, "width", o.WindowWidth);
            o.WindowHeight = Int(display, "height", o.WindowHeight);
            o.WindowX = display["x"] is null ? null : Int(display, "x", 0);
            o.WindowY = display["y"] is null ? null : Int(display, "y", 0);
            o.VSync = Bool(display, "vsync", o.VSync);
            o.AntiAliasing = Bool(display, "antiAliasing", o.AntiAliasing);
            o.HudScale = Int(display, "hudScale", o.HudScale);
            o.RenderScale = Int(display, "renderScale", o.RenderScale);
            o.AutoRenderScale = Bool(display, "autoRenderScale", o.AutoRenderScale);
            o.TargetFps = Int(display, "targetFps", o.TargetFps);
            o.Quality = Quality(display, "quality", o.Quality);
            o.ColourBlindPalette = Bool(display, "colourBlindPalette", o.ColourBlindPalette);
            o.PauseOnFocusLoss = Bool(display, "pauseOnFocusLoss", o.PauseOnFocusLoss);
            o.GhostCar = Bool(display, "ghostCar", o.GhostCar);
            o.NorthUpMap = Bool(display, "northUpMap", o.NorthUpMap);
        }

        return o.Normalise();
    }

    /// <summary>Bindings by action name; an unknown action, key or pad input name is skipped and keeps the default.</summary>
    private static void ReadBindings(JsonObject bindings, KeyBindings into)
    {
        foreach (var a in InputActions.All)
        {
            if (Section(bindings, a.ToString()) is not { } b)
                continue;
            if (b["keys"] is JsonArray keys)
            {
                for (var slot = 0; slot < KeyBindings.KeySlots && slot < keys.Count; slot++)
                {
                    var name = keys[slot]?.GetValue<string>();
                    if (name is null || KeyNames.IsKnown(name))
                        into.BindKey(a, slot, name);
                }
            }

            if (b["pad"] is { } pad && PadsByName.TryGetValue(pad.GetValue<string>(), out var p))
                into.BindPad(a, p);
        }
    }

    // Pad inputs by their exact names: Enum.TryParse would also take numbers and comma lists, read as flags
    // ("FaceRight,FaceLeft" is FaceLeft).
    private static readonly Dictionary<string, PadInput> PadsByName =
        Enum.GetValues<PadInput>().ToDictionary(p => p.ToString(), StringComparer.Ordinal);

    private static JsonObject? Section(JsonObject parent, string name) =>
        parent[name] switch
        {
            null => null,
            JsonObject o => o,
            _ => throw new FormatException($"\"{name}\" is not an object"),
        };

    private static float Float(JsonObject o, string name, float fallback) => o[name] is { } v ? v.GetValue<float>() : fallback;

    private static int Int(JsonObject o, string name, int fallback) => o[name] is { } v ? v.GetValue<int>() : fallback;

    private static string QualityName(RenderQuality q) => q == RenderQuality.Low ? "low" : "high";

    /// <summary>"low" or "high" in any case; another word keeps the default, as an unknown key name does.</summary>
    private static RenderQuality Quality(JsonObject o, string name, RenderQuality fallback) =>
        o[name]?.GetValue<string>().ToLowerInvariant() switch
        {
            null => fallback,
            "low" => RenderQuality.Low,
            "high" => RenderQuality.High,
            _ => fallback,
        };

    private static bool Bool(JsonObject o, string name, bool fallback) => o[name] is { } v ? v.GetValue<bool>() : fallback;
}
