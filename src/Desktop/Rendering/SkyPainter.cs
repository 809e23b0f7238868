using System.Numerics;
using GateRally.Engine;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The sky behind the 3D view: a vertical gradient from the sky colour overhead down to the horizon colour
/// (the fog colour), placed where the camera's horizon falls on the screen.
/// </summary>
public static class SkyPainter
{
    /// <summary>Elevation (radians) at which the sky reaches its full top colour.</summary>
    public const float FullSkyElevation = 1.1f;

    /// <summary>Screen row (pixels from the top) of the horizon for a camera pitch and vertical field of view.</summary>
    public static float HorizonRow(float pitchRadians, float fovRadians, float screenHeight)
    {
        var half = MathF.Tan(fovRadians * 0.5f);
        if (half <= 1e-4f)
            return screenHeight * 0.5f;
        // Looking up (positive pitch) moves the horizon down the screen.
        var row = screenHeight * 0.5f * (1f + MathF.Tan(Math.Clamp(pitchRadians, -1.5f, 1.5f)) / half);
        return Math.Clamp(row, 0f, screenHeight);
    }

    /// <summary>Sky colour at the top edge of the screen for the given pitch and field of view.</summary>
    public static Colour TopColour(SceneLook look, float pitchRadians, float fovRadians)
    {
        var elevation = pitchRadians + fovRadians * 0.5f;
        return Colour.Lerp(look.SkyHorizon, look.SkyTop, elevation / FullSkyElevation);
    }

    /// <summary>Paints the sky for a camera looking along <paramref name="forward"/>; no camera fills the screen.</summary>
    public static void Paint(SceneLook look, Vector3? forward, float fovDegrees, int width, int height, DrawRecording? record = null)
    {
        var horizon = ColourMath.ToRaylib(look.SkyHorizon);
        if (forward is not { } f)
        {
            var top = ColourMath.ToRaylib(look.SkyTop);
            DrawRectangleGradientV(0, 0, width, height, top, horizon);
            record?.Gradient(0, 0, width, height, top, horizon);
            return;
        }

        var fov = fovDegrees * MathF.PI / 180f;
        var pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        var row = (int)MathF.Round(HorizonRow(pitch, fov, height));
        if (row > 0)
        {
            var top = ColourMath.ToRaylib(TopColour(look, pitch, fov));
            DrawRectangleGradientV(0, 0, width, row, top, horizon);
            record?.Gradient(0, 0, width, row, top, horizon);
        }

        if (row < height)
        {
            DrawRectangle(0, row, width, height - row, horizon);
            record?.Rectangle(0, row, width, height - row, horizon);
        }
    }
}
