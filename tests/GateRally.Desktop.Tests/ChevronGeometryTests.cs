using System.Numerics;
using GateRally.Desktop.Rendering;

namespace GateRally.Desktop.Tests;

/// <summary>The waypoint chevron's unit mesh: closed, wound outwards, pointed at the front, notched at the back.</summary>
public class ChevronGeometryTests
{
    [Fact]
    public void Chevron_IsAClosedSolidWoundOutwards_InsideTheUnitBox()
    {
        var tris = ChevronGeometry.Triangles();

        // Top and bottom two triangles each, four side quads.
        Assert.Equal(12, tris.Length);
        var volume = 0f;
        foreach (var t in tris)
        {
            var n = Vector3.Cross(t.B - t.A, t.C - t.A);
            Assert.True(Vector3.Dot(n, t.Normal) > 0, $"triangle {t} winds against its normal");
            Assert.Equal(1f, t.Normal.Length(), 3);
            foreach (var p in new[] { t.A, t.B, t.C })
                Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f, $"{p} leaves the unit box");
            volume += Vector3.Dot(t.A, Vector3.Cross(t.B, t.C)) / 6f;
        }

        // Outward winding gives a positive volume: the arrowhead's area (0.5 − 0.5·0.4) times its unit depth.
        Assert.Equal(0.5f - 0.5f * (ChevronGeometry.NotchZ + 0.5f), volume, 3);
    }

    [Fact]
    public void Chevron_PointsAlongPlusZ_WithItsNotchAtTheBack()
    {
        var corners = ChevronGeometry.Triangles().SelectMany(t => new[] { t.A, t.B, t.C }).Distinct().ToArray();

        Assert.Equal(8, corners.Length);
        Assert.Equal(2, corners.Count(p => p is { X: 0f, Z: 0.5f }));
        Assert.All(corners.Where(p => p.Z > 0f), p => Assert.Equal(0f, p.X));
        Assert.Equal(2, corners.Count(p => p is { X: 0f, Z: ChevronGeometry.NotchZ }));
    }
}
