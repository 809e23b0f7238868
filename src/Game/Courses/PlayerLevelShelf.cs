using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Storage;

namespace GateRally.Game.Courses;

/// <summary>One file of the player's levels folder: the level when it passed its checks, else the one-line reason.</summary>
/// <param name="Id">The level id (SHA-256 of the bytes); null when the file could not be read at all.</param>
public sealed record PlayerLevelListing(string Path, string? Id, CourseLevel? Level, string? Problem)
{
    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>What the list shows as its name: its title, or the file's name when it did not load.</summary>
    public string Title => Level?.Title ?? System.IO.Path.GetFileNameWithoutExtension(Path);
}

/// <summary>The player's levels as files: listed, found by id or path, each checked as it is read.</summary>
public static class PlayerLevelShelf
{
    /// <summary>
    /// Most files listed from the folder: each is read and held checked, so a folder filled by a tool must not make
    /// the list read and hold without end (200 files at the 1 MB bound would still be a lot; real levels are ~20 KB).
    /// </summary>
    public const int MaxListed = 200;

    /// <summary>The level files of the folder (<see cref="PlayerLevels.Folder"/> when null) by file name; a file that fails its checks is listed with its reason.</summary>
    public static IReadOnlyList<PlayerLevelListing> Scan(GameRuntime runtime, string? folder = null) => Scan(folder ?? PlayerLevels.Folder(runtime));

    /// <summary>The level files of <paramref name="folder"/> by file name (none when it is missing), each checked.</summary>
    public static IReadOnlyList<PlayerLevelListing> Scan(string folder) => Files(folder).Take(MaxListed).Select(Read).ToList();

    /// <summary>Every level file of <paramref name="folder"/> by name (as a player counts: "run-2" before "run-10") (none when it is missing), unread: a check reads them one at a time.</summary>
    public static IReadOnlyList<string> Files(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*" + PlayerLevels.Extension).Order(FileNameOrder.Instance).ToList() : [];

    /// <summary>One level file, read and checked; never throws for what the file holds.</summary>
    public static PlayerLevelListing Read(string path)
    {
        var bytes = BoundedFile.Read(path, LevelLoader.MaxPlayerFileBytes, "level file", out var problem);
        if (bytes is null)
            return new PlayerLevelListing(path, null, null, problem);
        var id = PlayerLevels.IdOf(bytes);
        try
        {
            return new PlayerLevelListing(path, id, LevelLoader.ParsePlayerLevel(bytes, path), null);
        }
        catch (AssetException e)
        {
            return new PlayerLevelListing(path, id, null, Reason(e.Message, path));
        }
    }

    /// <summary>The level with this id in the folder, or the file at this path; null when there is none.</summary>
    public static PlayerLevelListing? Find(GameRuntime runtime, string idOrPath) => Find(PlayerLevels.Folder(runtime), idOrPath);

    /// <summary>The level with this id in <paramref name="folder"/>, or the file at this path; null when there is none.</summary>
    public static PlayerLevelListing? Find(string folder, string idOrPath)
    {
        if (PlayerLevels.IsId(idOrPath))
            return Scan(folder).FirstOrDefault(l => l.Id == idOrPath);
        return File.Exists(idOrPath) ? Read(idOrPath) : null;
    }

    /// <summary>The loader's message without the path it starts with: the list names the file already.</summary>
    public static string Reason(string message, string path) =>
        message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
}
