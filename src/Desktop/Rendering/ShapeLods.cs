using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Unit geometry per shape kind at full detail, plus coarser round shapes for batches seen from afar. A cell
/// of batches has one version per distance band; in band b a shape takes the coarsest form whose outline
/// stays within <see cref="MaxErrorPixels"/> of the full one from <see cref="BandStarts"/>[b] on, so small
/// far things lose corners nobody can see and big or near ones keep them.
/// </summary>
public sealed class ShapeLods
{
    /// <summary>Largest outline shift a coarse form may cause, pixels.</summary>
    public const float MaxErrorPixels = 0.5f;

    /// <summary>Distance bands after the near one, metres from the cell's closest point, for the reference view.</summary>
    public static readonly ImmutableArray<float> BandStarts = [30f, 60f, 120f, 240f];

    /// <summary>Focal length of the reference view in pixels (720 high, 60° field of view): half its height over tan(30°).</summary>
    public static readonly float ReferenceFocalPixels = 360f / MathF.Tan(MathF.PI / 6f);

    private readonly IReadOnlyList<ShapeGeometry> full;
    private readonly List<Coarse> coarse = new();

    /// <param name="full">Full geometry indexed by kind.</param>
    public ShapeLods(IReadOnlyList<ShapeGeometry> full) => this.full = full;

    /// <summary>Versions per cell: the near one and one per band.</summary>
    public int Bands => BandStarts.Length + 1;

    /// <summary>
    /// Offers a coarser form of a kind whose outline strays from the full one by at most
    /// <paramref name="outlineError"/> of the shape's radius.
    /// </summary>
    public ShapeLods AddCoarse(ShapeKind kind, ShapeGeometry geometry, float outlineError)
    {
        coarse.Add(new Coarse(kind, geometry, outlineError));
        return this;
    }

    /// <summary>The geometry a shape is baked with in a band (0 = near: always full).</summary>
    public ShapeGeometry Pick(in ShapeSnapshot s, int band) => Pick(s.Kind, s.RoundRadius, band);

    /// <summary>The coarsest form of a kind whose outline, at this round radius (metres), stays within half a pixel in a band.</summary>
    public ShapeGeometry Pick(ShapeKind kind, float roundRadius, int band)
    {
        var best = full[(int)kind];
        if (band <= 0)
            return best;
        var start = BandStarts[Math.Min(band, BandStarts.Length) - 1];
        foreach (var c in coarse)
        {
            if (c.Kind != kind || c.Geometry.Indices.Length >= best.Indices.Length)
                continue;
            if (roundRadius * c.OutlineError * ReferenceFocalPixels <= MaxErrorPixels * start)
                best = c.Geometry;
        }

        return best;
    }

    /// <summary>The coarser forms offered, in the order they were added.</summary>
    public IEnumerable<ShapeGeometry> CoarseForms()
    {
        foreach (var c in coarse)
            yield return c.Geometry;
    }

    /// <summary>How much farther bands start for a view than for the reference one: its focal length over the reference's.</summary>
    public static float BandScale(float fovDegrees, float heightPixels) =>
        0.5f * MathF.Max(1f, heightPixels) / MathF.Tan(fovDegrees * MathF.PI / 360f) / ReferenceFocalPixels;

    /// <summary>The band of a cell this far away (metres), bands scaled by <paramref name="scale"/>.</summary>
    public static int BandAt(float distance, float scale)
    {
        var band = 0;
        while (band < BandStarts.Length && distance >= BandStarts[band] * scale)
            band++;
        return band;
    }

    /// <summary>
    /// The detail a generated model (a car's body, its wheels) is drawn at in a band: full near, its coarser
    /// form from the first band (30 m for the reference view), its far form from the second (60 m, where a car
    /// is under 50 pixels long and the far form's lost corners move its outline by under half a pixel).
    /// </summary>
    public static int ModelDetail(int band, int detailLevels) => Math.Clamp(Math.Min(band, 2), 0, Math.Max(0, detailLevels - 1));

    /// <summary>Distance from a point to a box (zero inside), metres.</summary>
    public static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private readonly record struct Coarse(ShapeKind Kind, ShapeGeometry Geometry, float OutlineError);
}
