using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Hosting;

/// <summary>Writing the drawn frame to PNG files: numbered names in the data folder, or a chosen path.</summary>
public static class ScreenshotFiles
{
    /// <summary>First free "screenshot-NNNN.png" in the folder (numbering starts at 1, never overwrites).</summary>
    public static string NextFreeName(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, "screenshot-" + n.ToString("0000", CultureInfo.InvariantCulture) + ".png");
            if (!File.Exists(path))
                return path;
        }
    }

    /// <summary>
    /// Reads the frame being drawn (call inside the drawing, after everything is queued) and writes it.
    /// TakeScreenshot would drop the folder, so the image is read and exported here.
    /// </summary>
    public static bool Capture(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Flush queued 2D draws so the read-back holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
