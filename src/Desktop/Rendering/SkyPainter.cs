using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The sky behind the 3D view: a vertical gradient from the sky colour overhead down to the horizon colour
/// (the fog colour), placed where the camera's horizon falls on the screen, and flat clouds at fixed
/// directions of the sky (a few ellipses each, only those in view).
/// </summary>
public static class SkyPainter
{
    /// <summary>Elevation (radians) at which the sky reaches its full top colour.</summary>
    public const float FullSkyElevation = 1.1f;

    /// <summary>One cloud: compass direction and elevation of its centre, its width, all radians.</summary>
    private readonly record struct Cloud(float Azimuth, float Elevation, float Width);

    // Spread round the whole sky, low ones wider (they are further away); fixed so every frame agrees.
    private static readonly ImmutableArray<Cloud> Clouds = [.. BuildClouds()];

    // Puffs of one cloud: centre (x, y) and radii (x, y) as fractions of the cloud's width; y up.
    private static readonly ImmutableArray<Vector4> Puffs =
    [
        new(-0.30f, 0.03f, 0.22f, 0.08f), new(0.28f, 0.02f, 0.24f, 0.07f),
        new(-0.1f, 0.09f, 0.22f, 0.12f), new(0.14f, 0.08f, 0.2f, 0.11f),
    ];

    private static Cloud[] BuildClouds()
    {
        const int count = 16;
        var clouds = new Cloud[count];
        for (var i = 0; i < count; i++)
        {
            // A fixed scatter (golden-ratio steps) rather than a random generator.
            var t = (i * 0.618034f) % 1f;
            var azimuth = (i + 0.35f * t) * 2f * MathF.PI / count;
            var elevation = 0.07f + 0.28f * ((i * 0.381966f + 0.2f) % 1f);
            clouds[i] = new Cloud(azimuth, elevation, 0.2f + 0.18f * (1f - elevation / 0.35f) + 0.1f * t);
        }

        return clouds;
    }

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

        if (look.Clouds && row > 0)
        {
            PaintSun(look, f, fov, pitch, width, height, record);
            PaintClouds(look, f, fov, pitch, width, height, record);
        }
    }

    /// <summary>Angular radius of the sun's disc, radians (drawn larger than life, as the eye sees it).</summary>
    public const float SunRadius = 0.022f;

    /// <summary>
    /// Screen point of the sun for a camera looking along <paramref name="forward"/>, or null when it is behind
    /// the camera, off the screen by more than its glow, or below the horizon.
    /// </summary>
    public static Vector2? SunOnScreen(SceneLook look, Vector3 forward, float fov, float pitch, int width, int height)
    {
        var dir = look.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(look.SunDirection) : Vector3.UnitY;
        var half = MathF.Tan(fov * 0.5f);
        if (dir.Y <= 0f || half <= 1e-4f || MathF.Abs(pitch) > 1.3f)
            return null;
        var focal = height * 0.5f / half;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var along = Wrap(MathF.Atan2(dir.X, dir.Z) - yaw);
        var elevation = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        if (MathF.Abs(along) > 1.3f || MathF.Abs(elevation - pitch) > 1.3f)
            return null;
        // As the clouds: further round towards +X is further left.
        var x = width * 0.5f - focal * MathF.Tan(along);
        var y = height * 0.5f - focal * MathF.Tan(elevation - pitch);
        var glow = focal * SunRadius * 12f;
        if (x < -glow || x > width + glow || y < -glow || y > height + glow)
            return null;
        return new Vector2(x, y);
    }

    /// <summary>The sun's disc in a halo of its own colour, behind the clouds; low suns glow wider and warmer.</summary>
    private static void PaintSun(SceneLook look, Vector3 forward, float fov, float pitch, int width, int height, DrawRecording? record)
    {
        if (SunOnScreen(look, forward, fov, pitch, width, height) is not { } at)
            return;
        var focal = height * 0.5f / MathF.Tan(fov * 0.5f);
        var disc = focal * SunRadius;
        var low = 1f - Math.Clamp(-Vector3.Normalize(look.SunDirection).Y / 0.6f, 0f, 1f);
        var sun = look.SunColour;
        var x = (int)at.X;
        var y = (int)at.Y;
        // Three wide, faint rings, then the disc: five blended circles, a few thousand pixels each at 720p.
        for (var i = 3; i >= 1; i--)
        {
            var ring = ColourMath.ToRaylib(sun with { A = (byte)(18 + 22 * low) });
            var r = disc * (1.6f + i * i * (1.2f + 1.3f * low));
            DrawCircle(x, y, r, ring);
            record?.Ellipse(x, y, r, r, ring);
        }

        var core = ColourMath.ToRaylib(Colour.Lerp(sun, new Colour(255, 255, 250), 0.6f));
        DrawCircle(x, y, disc, core);
        record?.Ellipse(x, y, disc, disc, core);
    }

    private static void PaintClouds(SceneLook look, Vector3 forward, float fov, float pitch, int width, int height, DrawRecording? record)
    {
        var half = MathF.Tan(fov * 0.5f);
        if (half <= 1e-4f || MathF.Abs(pitch) > 1.3f)
            return;
        var focal = height * 0.5f / half;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var halfWide = MathF.Atan(half * width / MathF.Max(1, height));
        // Lit tops near white, undersides towards the horizon colour: they take on a sunset's tint.
        var top = ColourMath.ToRaylib(Colour.Lerp(new Colour(255, 255, 255), look.SkyHorizon, 0.25f) with { A = 235 });
        var under = ColourMath.ToRaylib(Colour.Lerp(look.SkyHorizon, look.SkyTop, 0.15f) with { A = 200 });
        foreach (var c in Clouds)
        {
            var along = Wrap(c.Azimuth - yaw);
            if (MathF.Abs(along) > halfWide + c.Width)
                continue;
            // Looking down +Z, +X is on the screen's left: a cloud further round towards +X is further left.
            var x = width * 0.5f - focal * MathF.Tan(Math.Clamp(along, -1.45f, 1.45f));
            var y = height * 0.5f - focal * MathF.Tan(Math.Clamp(c.Elevation - pitch, -1.45f, 1.45f));
            var size = focal * c.Width;
            // A flat grey underside, then the bright puffs over it (each pixel blended about twice: cheap).
            DrawEllipse((int)x, (int)(y + 0.02f * size), 0.5f * size, 0.07f * size, under);
            record?.Ellipse((int)x, (int)(y + 0.02f * size), 0.5f * size, 0.07f * size, under);
            for (var i = 0; i < Puffs.Length; i++)
            {
                var p = Puffs[i];
                DrawEllipse((int)(x + p.X * size), (int)(y - p.Y * size), p.Z * size, p.W * size, top);
                record?.Ellipse((int)(x + p.X * size), (int)(y - p.Y * size), p.Z * size, p.W * size, top);
            }
        }
    }

    private static float Wrap(float a)
    {
        a %= 2f * MathF.PI;
        return a > MathF.PI ? a - 2f * MathF.PI : a < -MathF.PI ? a + 2f * MathF.PI : a;
    }
}
