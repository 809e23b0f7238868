using GateRally.Engine;
using GateRally.Engine.Storage;

namespace GateRally.Game.Courses;

// Sending a level: the file as it is, byte for byte, so the copy someone takes in has the same id (and a run of it
// replays there); a level that fails its checks is not sent.
public static partial class PlayerImports
{
    /// <summary><c>exports/</c> in the data folder: where My Levels' Export writes a level file to send.</summary>
    public static string ExportsFolder(GameRuntime runtime) => DataPath(runtime, "exports");

    /// <summary>
    /// Writes the player's level, byte for byte (so a copy keeps its id and times), to <paramref name="destination"/>,
    /// or under a free name in <see cref="ExportsFolder"/> when that is null. A level that fails its checks is not sent.
    /// </summary>
    public static ImportResult Export(GameRuntime runtime, PlayerLevelListing listing, string? destination = null)
    {
        if (ListedBytes(listing, out var refusal) is not { } bytes)
            return refusal!;
        return destination is null
            ? Keep(ExportsFolder(runtime), listing.FileName, bytes, listing.FileName, kept => $"\"{listing.Title}\" exported to {kept}")
            : ExportTo(listing, bytes, destination);
    }

    /// <summary>The player's level, byte for byte, to <paramref name="destination"/> (replaced whole when it exists).</summary>
    public static ImportResult ExportTo(PlayerLevelListing listing, string destination) =>
        ListedBytes(listing, out var refusal) is { } bytes ? ExportTo(listing, bytes, destination) : refusal!;

    /// <summary>The bytes of a level that passed its checks, as they were when listed; null with the refusal otherwise.</summary>
    private static byte[]? ListedBytes(PlayerLevelListing listing, out ImportResult? refusal)
    {
        refusal = null;
        if (listing.Level is null)
        {
            refusal = Refused(listing.FileName, listing.Problem ?? "it is not a level");
            return null;
        }

        var bytes = BoundedFile.Read(listing.Path, LevelLoader.MaxPlayerFileBytes, "level file", out var problem);
        if (bytes is not null && PlayerLevels.IdOf(bytes) == listing.Id)
            return bytes;
        refusal = Refused(listing.FileName, bytes is null ? problem : "it changed since it was listed");
        return null;
    }

    private static ImportResult ExportTo(PlayerLevelListing listing, byte[] bytes, string destination)
    {
        var name = listing.FileName;
        try
        {
            var temporary = destination + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, destination, overwrite: true);
            return new ImportResult(true, $"\"{listing.Title}\" exported to {destination}", destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(name, $"it could not be written to {destination} ({e.Message})");
        }
    }
}
