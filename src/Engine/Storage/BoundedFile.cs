namespace GateRally.Engine.Storage;

/// <summary>
/// Reads a whole file that is meant to be small (a file someone sent), never more than a bound: the length is
/// checked before reading, the read stops one byte past the bound should the file grow meanwhile, and a named
/// pipe or a device is refused unopened (opening one would wait for a writer for good).
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes, or null with the reason, a phrase naming it as a <paramref name="kind"/> ("it is larger than the N bytes a run file may have").</summary>
    public static byte[]? Read(string path, int maxBytes, string kind, out string problem)
    {
        problem = "";
        if (FileKind.IsSpecial(path))
        {
            problem = "it is not a regular file (a pipe or a device)";
            return null;
        }

        var tooLarge = $"it is larger than the {maxBytes} bytes a {kind} may have";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                problem = tooLarge;
                return null;
            }

            // One byte past what the file should hold shows it grew; never more than one past the bound.
            var buffer = new byte[stream.CanSeek ? (int)stream.Length + 1 : maxBytes + 1];
            var total = 0;
            int got;
            while (total < buffer.Length && (got = stream.Read(buffer, total, buffer.Length - total)) > 0)
                total += got;
            if (total > maxBytes)
            {
                problem = tooLarge;
                return null;
            }

            if (stream.CanSeek && total == buffer.Length)
            {
                problem = "it changed while it was read";
                return null;
            }

            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }
}
