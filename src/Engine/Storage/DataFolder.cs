namespace GateRally.Engine.Storage;

/// <summary>Where the game keeps its saved progress and log when no data folder is given on the command line.</summary>
public static class DataFolder
{
    public const string AppFolderName = "gate-rally";

    /// <summary><c>$XDG_DATA_HOME/gate-rally</c>, or <c>~/.local/share/gate-rally</c> when that is unset.</summary>
    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The rule behind <see cref="Default"/>, taking the environment as arguments so it can be checked without
    /// changing the process environment. A relative XDG_DATA_HOME is ignored, as the XDG base-directory rules say.
    /// </summary>
    internal static string Resolve(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Neither XDG_DATA_HOME nor HOME is set; pass a data folder explicitly.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
