using System.Runtime.InteropServices;

namespace GateRally.Engine.Storage;

/// <summary>
/// What a path names, asked of the system without opening it: opening a named pipe for reading waits until
/// another program writes to it, which would hold up the start for good. .NET reports pipes and devices as
/// ordinary files, so the type comes from Linux's statx (its record has one layout on every architecture).
/// </summary>
public static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint TypeField = 0x1;
    private const int RecordSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    /// <summary>
    /// True when <paramref name="path"/> (symbolic links followed) exists and is neither a regular file nor a
    /// folder: a named pipe, a device, a socket. False when it is one of those two, is missing, or the system
    /// cannot say (not Linux), so callers keep their plain file handling then.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return false;
        var record = new byte[RecordSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, TypeField, record) != 0)
                return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        var type = BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
        return type is not (RegularType or FolderType);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folderHandle, string path, int flags, uint mask, byte[] record);
}
