/*
 * Tests the arithmetic behind drawing without opening a window: sky and horizon, view culling,
 * shape matrices, the ramp mesh, button tints, shadow fading, font code points and line breaks in
 * labels. Most cases call one static function or a ViewCone with hand-worked values and compare
 * the result. Only the shape matrix test needs a running scene, which it builds in a headless
 * host.
 */
using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;

namespace GateRally.Desktop.Tests;

public class RenderingMathTests
{
    /// <summary>
    /// The offset from the middle row is 360 × tan(pitch) / tan(30°), half the 60° view. For 0.3
    /// rad that is about 193, giving row 553; 1.2 rad would land far below the window, so the row
    /// is clamped to 0..720.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(0.3f, 360f + 360f * 0.30934f / 0.57735f)]
    [InlineData(-0.3f, 360f - 360f * 0.30934f / 0.57735f)]
    [InlineData(1.2f, 720f)]
    [InlineData(-1.2f, 0f)]
    public void HorizonRow_MovesDownWhenLookingUp(float pitch, float row) =>
        Assert.Equal(row, SkyPainter.HorizonRow(pitch, MathF.PI / 3f, 720f), 1);

    [Fact]
    public void SkyTop_LookingStraightAtTheHorizonWithNarrowView_IsNearlyTheHorizonColour()
    {
        var look = new SceneLook { SkyTop = new Colour(0, 0, 200), SkyHorizon = new Colour(200, 200, 200) };
        // Level with a 0.02 rad view, the top edge looks only 0.01 rad above the horizon, so red
        // stays close to 200. The second call's top edge lies past the zenith and must give SkyTop
        // exactly, without overshooting the blend.
        var narrow = SkyPainter.TopColour(look, 0f, 0.02f);
        var up = SkyPainter.TopColour(look, 1.5f, 1f);
        Assert.True(narrow.R > 190, $"narrow view top {narrow}");
        Assert.Equal(look.SkyTop, up);
    }

    /// <summary>
    /// The cone has to enclose the corners of the picture: at 60° and 16:9 they lie about 49.7° off
    /// the axis, so the last case, at 45°, is seen. The sphere's radius widens every limit: 802 − 5
    /// is within the 800 m far plane, 900 − 5 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -20f, 1f, false)]    // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]    // behind the eye but overlapping it
    [InlineData(0f, 0f, 900f, 5f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 802f, 5f, true)]     // straddling the far plane
    [InlineData(200f, 0f, 20f, 1f, false)]   // far off to the side
    [InlineData(200f, 0f, 20f, 190f, true)]  // off to the side but huge
    [InlineData(20f, 0f, 20f, 0.5f, true)]   // inside the corner spread at 16:9
    public void ViewCone_SkipsOnlyWhatCannotBeSeen(float x, float y, float z, float radius, bool seen)
    {
        var cone = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 800f);
        Assert.Equal(seen, cone.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void ViewCone_UsesTheBoxDiagonalAsRadius()
    {
        // The slab's half diagonal is about 283 m, so from z = −150 its sphere reaches z = +133.
        // The crate's is 0.87 m, too little to bridge the 5 m behind the eye.
        var cone = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 1f, 800f);
        // A 400 m wide ground slab centred behind the camera still reaches in front of it.
        var slab = Matrix4x4.CreateScale(400, 0.2f, 400) * Matrix4x4.CreateTranslation(0, -1, -150);
        Assert.True(cone.Sees(slab));
        var crate = Matrix4x4.CreateScale(1) * Matrix4x4.CreateTranslation(0, 0, -5);
        Assert.False(cone.Sees(crate));
    }

    [Fact]
    public void ShapeMatrix_ScalesThenCentresThenPlaces()
    {
        var scenes = new SceneList().Add(0, "t", s =>
        {
            var o = s.CreateObject("o");
            o.Transform.LocalPosition = new Vector3(10, 0, 0);
            o.Transform.LocalRotation = Transform.Yaw(90);
            // Three different sizes and an off-centre box expose a wrong order or swapped axes:
            // centring before scaling would put the face at (0.5 + 1) × 6 = 9 instead of 4, and x
            // at 19 instead of 14.
            o.AddComponent(new GateRally.Engine.Rendering.ShapeView { Size = new Vector3(2, 4, 6), Centre = new Vector3(0, 2, 1) });
        });
        using var host = new GateRally.Engine.Hosting.HeadlessHost(scenes).Start(0);
        var shape = host.Scene.FindFirst<GateRally.Engine.Rendering.ShapeView>()!;
        var m = SceneRenderer.ShapeMatrix(shape);
        // The unit box's +Z face centre: local (0, 2, 1 + 3), yawed 90° about +Y (+Z turns to +X), then moved 10 m.
        var p = Vector3.Transform(new Vector3(0, 0, 0.5f), m);
        Assert.Equal(14f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void Ramp_IsAClosedWedgeWoundOutwards()
    {
        var tris = RampGeometry.Triangles();
        Assert.Equal(8, tris.Length);
        // Mean of the wedge's side profile, with corners (y, z) at (−½, −½), (−½, ½) and (½, ½).
        // It lies inside a convex solid, so every outward normal must point away from it.
        var centroid = new Vector3(0, -1f / 6f, 1f / 6f);
        foreach (var t in tris)
        {
            var n = Vector3.Cross(t.B - t.A, t.C - t.A);
            Assert.True(Vector3.Dot(n, t.Normal) > 0, $"triangle {t} winds against its normal");
            Assert.True(Vector3.Dot(t.Normal, (t.A + t.B + t.C) / 3 - centroid) > 0, $"normal of {t} points inwards");
            foreach (var p in new[] { t.A, t.B, t.C })
                Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f, $"{p} leaves the unit box");
        }

        // Rising along +Z: the top edge is at the back (z = +0.5), the front edge on the ground.
        var corners = tris.SelectMany(t => new[] { t.A, t.B, t.C }).Distinct().ToArray();
        // Distinct compares exact floats, so neighbouring triangles must use identical coordinates
        // for shared corners. Two triangular ends and three two-triangle faces make the 8
        // triangles.
        Assert.Equal(6, corners.Length);
        Assert.Equal(2, corners.Count(p => p.Y == 0.5f && p.Z == 0.5f));
        Assert.DoesNotContain(corners, p => p.Y > -0.5f && p.Z < 0.5f);
    }

    /// <summary>
    /// The flags after the colour are enabled, hovered and held. Held wins over hover, and disabled
    /// wins over both: it keeps the colour and lowers only the alpha.
    /// </summary>
    [Fact]
    public void ButtonTint_HoverLightensHeldDarkensDisabledFades()
    {
        var idle = new Colour(40, 120, 220);
        Assert.Equal(idle, ColourMath.ButtonTint(idle, true, false, false));
        var hover = ColourMath.ButtonTint(idle, true, true, false);
        var held = ColourMath.ButtonTint(idle, true, true, true);
        var off = ColourMath.ButtonTint(idle, false, true, true);
        Assert.True(hover.R > idle.R && hover.G > idle.G && hover.B > idle.B);
        Assert.True(held.R < idle.R && held.G < idle.G && held.B < idle.B);
        Assert.Equal((idle.R, idle.G, idle.B), (off.R, off.G, off.B));
        Assert.Equal(115, off.A);
    }

    /// <summary>
    /// Alpha falls in a straight line from 120 at the ground to 0 at height 12, so 6 gives 60.
    /// Heights outside that range are clamped, which keeps alpha from going negative or above 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(-1f, 120f)]
    [InlineData(6f, 60f)]
    [InlineData(12f, 0f)]
    [InlineData(50f, 0f)]
    public void BlobShadow_FadesWithHeight(float height, float alpha) => Assert.Equal(alpha, BlobShadows.AlphaAt(height), 3);

    [Fact]
    public void FontCodePoints_HoldAsciiAndTheGameSymbols()
    {
        var cps = FontCache.CodePoints();
        foreach (var c in "Az09 !~°×→")
            Assert.Contains((int)c, cps);
        // A code point listed twice would make the distinct count smaller.
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }
}

public class TextLabelTests
{
    [Theory]
    [InlineData("Failed \r\n Try Again Later", "Failed \n Try Again Later")]
    [InlineData("\r\r\n", "\n")]
    [InlineData("no breaks", "no breaks")]
    [InlineData("Größe\r\n€", "Größe\n€")]
    public void CarriageReturns_AreDropped_LineFeedsBreakTheLine(string value, string drawn)
    {
        // The bytes are compacted in place and the new length returned, so only the first n are
        // valid; "\r\r\n" shrinks from 3 to 1. Working on bytes cannot damage ö or €, because
        // UTF-8 never uses the carriage return's value inside a longer character.
        var bytes = System.Text.Encoding.UTF8.GetBytes(value);
        var n = TextLabels.DropCarriageReturns(bytes);
        Assert.Equal(drawn, System.Text.Encoding.UTF8.GetString(bytes, 0, n));
    }
}
