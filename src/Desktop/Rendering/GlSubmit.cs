using System.Runtime.InteropServices;
using Raylib_cs;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GL to work on now. Software GL otherwise starts shading a frame's
/// pixels only when the frame is finished, leaving its raster threads idle while the game sends the frame's
/// draws; sent in parts, the shading of the world overlaps the sending of the rest.
/// </summary>
public sealed partial class GlSubmit
{
    // Set once the GL library turns out not to have the entry (per renderer).
    private bool unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable)
            return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another platform's GL library: raylib's own end of frame flushes as before.
            unavailable = true;
        }
    }
}
