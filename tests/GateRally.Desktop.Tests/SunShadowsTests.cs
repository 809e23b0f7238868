/*
 * Pins the geometry behind the sun's shadows with plain vector arithmetic, without opening a
 * window. The tests share one chain: the sun's direction gives two axes across the light, the
 * centre of the shadow square is placed ahead of the camera and held to whole texels along those
 * axes, and a light camera looks at that centre from the sun's side. A separate check projects the
 * sun itself onto a 1280 by 720 screen and expects no position when it is out of view or below the
 * horizon.
 */
using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;

namespace GateRally.Desktop.Tests;

/// <summary>Where the sun's shadow map is laid, and where the sun shows in the sky.</summary>
public class SunShadowsTests
{
    /// <summary>
    /// The overhead sun is parallel to the world's up axis, where a cross product with that axis is
    /// zero and gives no direction.
    /// </summary>
    public static TheoryData<string, Vector3> Suns => new()
    {
        { "morning, east", Vector3.Normalize(new Vector3(0.8f, 0.5f, 0.3f)) },
        { "dusk, low ahead", Vector3.Normalize(new Vector3(-0.4f, 0.17f, 0.9f)) },
        { "overhead", Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void Axes_AreAtRightAnglesToTheSunAndToEachOther(string sun, Vector3 toSun)
    {
        var (right, up) = SunShadows.Axes(toSun);
        Assert.True(MathF.Abs(Vector3.Dot(right, toSun)) < 1e-4f && MathF.Abs(Vector3.Dot(up, toSun)) < 1e-4f && MathF.Abs(Vector3.Dot(right, up)) < 1e-4f, sun);
        // Unit length lets a dot product with an axis be read as metres, which the texel count in
        // the centre test relies on.
        Assert.Equal(1f, right.Length(), 4);
        Assert.Equal(1f, up.Length(), 4);
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void Centre_LiesAheadOfTheCamera_OnTheGround_AndMovesOnlyInWholeTexels(string sun, Vector3 toSun)
    {
        var eye = new Vector3(12.3f, 3f, -40.7f);
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.3f, 1f));
        var centre = SunShadows.Centre(eye, forward, toSun, eyeHeight: 3f);
        var texel = 2f * SunShadows.HalfExtent / SunShadows.Size;

        // Ahead along the ground, give or take a texel of snapping in each of the two axes.
        var flatAhead = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var wanted = new Vector3(eye.X, 0f, eye.Z) + flatAhead * (SunShadows.HalfExtent * 0.45f);
        // Only the offset across the light counts, so the part along the sun's direction is
        // removed. Rounding to the nearest texel leaves at most half a texel on each axis, about
        // 0.71 together, within the bound of one.
        var across = (centre - wanted) - toSun * Vector3.Dot(centre - wanted, toSun);
        Assert.True(across.Length() <= texel, $"{sun}: centre {centre} strays {across.Length()} m from {wanted} across the sunlight");

        // A small move of the camera either keeps the square where it was or moves it by whole texels.
        var (right, up) = SunShadows.Axes(toSun);
        var moved = SunShadows.Centre(eye + new Vector3(0.013f, 0f, 0.021f), forward, toSun, 3f);
        foreach (var axis in new[] { right, up })
        {
            // A result near 0 or 1 passes and 0.4 fails: a shift by part of a texel would make
            // shadow edges shimmer as the camera moves.
            var steps = Vector3.Dot(moved - centre, axis) / texel;
            Assert.True(MathF.Abs(steps - MathF.Round(steps)) < 0.01f, $"{sun}: the square moved {steps} texels");
        }
    }

    [Fact]
    public void LightCamera_LooksAtTheCentreFromTheSun_AndSeesTheWholeSquare()
    {
        var toSun = Vector3.Normalize(new Vector3(0.8f, 0.5f, 0.3f));
        var centre = new Vector3(5f, 0f, 9f);
        var camera = SunShadows.LightCamera(centre, toSun);

        Assert.Equal(centre, camera.Target);
        Assert.True(Vector3.Distance(centre + toSun * SunShadows.SunDistance, camera.Position) < 1e-3f);
        // In an orthographic camera FovY is the height of the view in world units, not an angle.
        Assert.Equal(2f * SunShadows.HalfExtent, camera.FovY);
        Assert.Equal(Raylib_cs.CameraProjection.Orthographic, camera.Projection);
        Assert.True(SunShadows.SunDistance * 2f <= SunShadows.DepthRange, "what lies as far beyond the centre as the eye stands before it is still in range");
    }

    public static TheoryData<string, Vector3, Vector3, bool> SkyCases => new()
    {
        // what, sun travels along, camera looks along, whether the sun shows
        // (the sun's light travels towards -Z: the sun itself stands low in +Z)
        { "low sun straight ahead", Vector3.Normalize(new Vector3(0f, -0.2f, -1f)), Vector3.UnitZ, true },
        { "sun behind the camera", Vector3.Normalize(new Vector3(0f, -0.2f, -1f)), -Vector3.UnitZ, false },
        { "noon sun, level camera", -Vector3.UnitY, Vector3.UnitZ, false },
        { "sun below the horizon", Vector3.Normalize(new Vector3(0f, 0.2f, -1f)), Vector3.UnitZ, false },
    };

    [Theory]
    [MemberData(nameof(SkyCases))]
    public void SunOnScreen_ShowsOnlyASunInFrontAndAboveTheHorizon(string what, Vector3 sunTravels, Vector3 forward, bool shows)
    {
        // SunDirection points the way the light travels, opposite to the toSun vectors of the
        // other tests.
        var look = new SceneLook { SunDirection = sunTravels };
        var at = SkyPainter.SunOnScreen(look, forward, 60f * MathF.PI / 180f, 0f, 1280, 720);

        Assert.True(shows == at.HasValue, $"{what}: {at}");
        // The case is picked by its name, so renaming it would silently drop the position checks.
        if (at is { } p && what.Contains("straight ahead", StringComparison.Ordinal))
        {
            // The sun has no sideways part here, so it lands at half of 1280; screen Y grows
            // downwards, so above the middle means less than 360.
            Assert.Equal(640f, p.X, 1);
            Assert.True(p.Y < 360f, $"{what}: a sun above the horizon is drawn above the screen's middle, at {p.Y}");
        }
    }
}
