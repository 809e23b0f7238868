using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World.Bodywork;

/// <summary>
/// One fleet vehicle's body as a single mesh: a loft of rounded sections along the side and plan lines of its
/// <see cref="BodyPlan"/>, wheel arches cut into the underside, glass, bumpers, lamps, grille and mirrors.
/// Car space: origin on the road between the wheels, +Z the nose, +X the car's left, metres.
/// </summary>
public sealed class CarBody : ShapeModel
{
    /// <summary>Wheel centres sit this far in from each end (as the vehicle package places them), metres.</summary>
    public const float WheelInset = 0.75f;

    /// <summary>Height of a settled wheel's centre, metres: the package's rest height plus the usual sag.</summary>
    private const float SettledWheelHeight = 0.31f;

    private const float Crown = 0.025f;

    private static readonly Finish Glass = new(new Colour(34, 46, 60), ModelMesh.Glass);
    private static readonly Finish TailGlass = new(new Colour(120, 18, 22), ModelMesh.Glass);
    private static readonly Finish Trim = new(new Colour(34, 34, 38), ModelMesh.Matte);
    private static readonly Finish Bumper = new(new Colour(52, 53, 58), ModelMesh.Matte);
    private static readonly Finish Underside = new(new Colour(22, 22, 24), ModelMesh.Matte);
    private static readonly Finish Headlamp = new(new Colour(255, 248, 220), ModelMesh.Glow);
    private static readonly Finish Indicator = new(new Colour(255, 160, 40), ModelMesh.Glow);

    /// <summary>Ring points per section; see <see cref="Section"/>.</summary>
    private const int RingPoints = 20;

    /// <summary>Points of the half section a far body keeps: floor, sill, belt, shoulder, roof rail, roof edge and centre.</summary>
    private static readonly int[] FarRing = [0, 1, 4, 5, 6, 7, 10];

    private static readonly int[] FullRing = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private readonly string name;

    public CarBody(string name, BodyPlan plan, float width, float length, float wheelRadius)
    {
        this.name = name;
        Plan = plan;
        Width = width;
        Length = length;
        WheelRadius = wheelRadius;
    }

    /// <summary>Names the mesh: the same name, the same plan and sizes.</summary>
    public override string Name => name;
    /// <summary>0 near; 1 beyond the first distance band (fewer stations, no small parts); 2 far off (a section of
    /// <see cref="FarRing"/>'s points only: a car a few dozen pixels long).</summary>
    public override int DetailLevels => 3;

    public BodyPlan Plan { get; }
    public float Width { get; }
    public float Length { get; }
    public float WheelRadius { get; }

    /// <summary>Centre of the left tail lamp's lens (mirror X for the right one), metres.</summary>
    public Vector3 TailLamp => new(HalfWidthAt(-0.5f) - 0.3f, LampHeight(-0.5f), -Length * 0.5f - 0.03f);

    /// <summary>Height of the belt line at <paramref name="zFraction"/> of the length (after the arches), metres.</summary>
    public float BeltAt(float zFraction) => BodySection(zFraction * Length).Belt;

    public float HalfWidthAt(float zFraction) => BodySection(zFraction * Length).Half;

    public override ModelMesh Build(Colour paint, int detail)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        var stations = Stations(detail);
        var kept = detail >= 2 ? FarRing : FullRing;
        var rings = new List<Vector3[]>(stations.Count);
        var zs = new List<float>(stations.Count);
        foreach (var z in stations)
        {
            rings.Add(Section(BodySection(z), z, kept));
            zs.Add(z / Length);
        }

        var body = new Finish(paint, ModelMesh.Paint);
        var b = new LoftBuilder();
        b.Loft(rings, (s, r) => FinishOf(0.5f * (zs[s] + zs[s + 1]), HalfSegment(kept, r), BodySection(0.5f * (stations[s] + stations[s + 1])), body), body, body);
        AddParts(b, paint, detail);
        return b.Build();
    }

    /// <summary>The lines of the body at one station (metres along the car).</summary>
    private readonly record struct Station(float Bottom, float Belt, float Top, float Half, float TopHalf);

    private Station BodySection(float z)
    {
        var f = z / Length;
        var p = Plan;
        var bottom = p.Sill;
        var flare = 0f;
        var archRadius = WheelRadius + p.ArchGap;
        foreach (var wz in (ReadOnlySpan<float>)[Length * 0.5f - WheelInset, -Length * 0.5f + WheelInset])
        {
            var dz = MathF.Abs(z - wz);
            if (dz < archRadius)
                bottom = MathF.Max(bottom, SettledWheelHeight + MathF.Sqrt(archRadius * archRadius - dz * dz));
            // The wings swell a little round each wheel.
            var t = Math.Clamp(1f - dz / (archRadius * 1.35f), 0f, 1f);
            flare = MathF.Max(flare, t * t * (3f - 2f * t) * 0.03f);
        }

        var belt = MathF.Max(BodyPlan.At(p.Belt, f), bottom + 0.14f);
        var top = MathF.Max(BodyPlan.At(p.Top, f), belt + 0.08f);
        var half = BodyPlan.At(p.Plan, f) * Width * 0.5f + flare;
        // A glasshouse narrows by the tumblehome; a bonnet or a boot only rounds off its shoulder.
        var cabin = Math.Clamp((top - belt - 0.1f) / 0.25f, 0f, 1f);
        var topHalf = half - 0.08f + (half * p.Tumblehome - half + 0.08f) * cabin;
        return new Station(bottom, belt, top, half, topHalf);
    }

    /// <summary>
    /// A closed ring round the section, starting at the middle of the underside and going up the left side
    /// (+X), over the roof, and down the right side: 0 floor, 1–3 sill and lower flank, 4 belt, 5 shoulder,
    /// 6 roof rail (the side glass lies between 5 and 6), 7 roof edge, 8–10 roof to the centre line, then the
    /// same mirrored.
    /// </summary>
    private static Vector3[] Section(Station s, float z, int[] kept)
    {
        var hw = s.Half;
        var ht = s.TopHalf;
        var rail = MathF.Min(0.07f, (s.Top - s.Belt) * 0.4f);
        Span<Vector2> half =
        [
            new(0f, s.Bottom),
            new(hw - 0.07f, s.Bottom),
            new(hw - 0.012f, s.Bottom + 0.04f),
            new(hw + 0.012f, s.Bottom + (s.Belt - s.Bottom) * 0.55f),
            new(hw, s.Belt),
            new(hw - 0.035f, s.Belt + 0.025f),
            new(ht, s.Top - rail),
            new(ht - 0.06f, s.Top),
            new(ht * 0.5f, s.Top + Crown),
            new(ht * 0.16f, s.Top + Crown),
            new(0f, s.Top + Crown),
        ];
        return RingAt(half, z, kept);
    }

    /// <summary>The kept half points up the left, then mirrored down the right (centre points once each).</summary>
    private static Vector3[] RingAt(ReadOnlySpan<Vector2> half, float z, int[] kept)
    {
        var m = kept.Length;
        var ring = new Vector3[2 * (m - 1)];
        for (var i = 0; i < m; i++)
            ring[i] = new Vector3(half[kept[i]].X, half[kept[i]].Y, z);
        for (var i = 1; i < m - 1; i++)
            ring[m - 1 + i] = new Vector3(-half[kept[m - 1 - i]].X, half[kept[m - 1 - i]].Y, z);
        return ring;
    }

    /// <summary>
    /// Which segment of the full left half (0 floor .. 9 roof centre) ring segment <paramref name="r"/> stands
    /// for: the one it starts on going up the left, the mirrored one coming down the right.
    /// </summary>
    private static int HalfSegment(int[] kept, int r)
    {
        var m = kept.Length;
        return r < m - 1 ? kept[r] : kept[2 * m - 3 - r];
    }

    private Finish FinishOf(float f, int k, Station st, Finish body)
    {
        var p = Plan;
        if (k == 0)
            return Underside;
        var tall = st.Top - st.Belt > 0.25f;
        if (k == 5 && tall && Within(f, p.SideGlass))
            return Glass;
        if (k >= 6)
        {
            if (Within(f, p.Windscreen) || (p.RearGlass is { } rg && Within(f, rg)))
                return Glass;
            if (p.Bed is { } bed && Within(f, bed) && k >= 7)
                return Trim;
            if ((p.Stripes == 1 && k == 9) || (p.Stripes == 2 && k == 8))
                return new Finish(p.StripeColour, ModelMesh.Paint);
        }

        return body;
    }

    private static bool Within(float f, Vector2 range) => f > range.X && f < range.Y;

    /// <summary>Where the loft has its rings: evenly along the car, at every corner of its lines, closely round the arches.</summary>
    private List<float> Stations(int detail)
    {
        var l = Length;
        var z = new List<float>();
        var even = detail switch { 0 => 12, 1 => 2, _ => 1 };
        for (var i = 0; i <= even; i++)
            z.Add(-l * 0.5f + l * i / even);
        var p = Plan;
        foreach (var line in new[] { p.Top, p.Belt, p.Plan })
            foreach (var pt in line)
                z.Add(pt.X * l);
        foreach (var range in new Vector2?[] { p.SideGlass, p.Windscreen, p.RearGlass, p.Bed })
        {
            if (range is { } r)
            {
                z.Add(r.X * l);
                z.Add(r.Y * l);
            }
        }

        var archRadius = WheelRadius + p.ArchGap;
        var arcs = detail switch { 0 => 8, 1 => 3, _ => 2 };
        foreach (var wz in (ReadOnlySpan<float>)[l * 0.5f - WheelInset, -l * 0.5f + WheelInset])
        {
            // Even in angle, so the arch's round top gets as many rings as its steep sides.
            for (var i = 0; i <= arcs; i++)
                z.Add(wz - archRadius * MathF.Cos(MathF.PI * i / arcs));
        }

        z.Sort();
        var kept = new List<float>(z.Count);
        foreach (var v in z)
        {
            var c = Math.Clamp(v, -l * 0.5f, l * 0.5f);
            if (kept.Count == 0 || c - kept[^1] > 0.03f)
                kept.Add(c);
            else if (c >= l * 0.5f)
                kept[^1] = c;
        }

        return kept;
    }

    private float LampHeight(float f)
    {
        var s = BodySection(f * Length);
        return s.Bottom + (s.Belt - s.Bottom) * 0.72f;
    }

    /// <summary>Bumpers, lamps, grille, mirrors and each type's extras.</summary>
    private void AddParts(LoftBuilder b, Colour paint, int detail)
    {
        var coarse = detail > 0;
        var far = detail > 1;
        var l = Length;
        var nose = BodySection(l * 0.5f);
        var tail = BodySection(-l * 0.5f);
        var front = l * 0.5f;
        var painted = new Finish(paint, ModelMesh.Paint);

        b.Bar(new Vector3(0f, nose.Bottom + 0.13f, front), new Vector3(nose.Half * 2f + 0.04f, 0.17f, 0.2f), Bumper, 0.45f);
        b.Bar(new Vector3(0f, tail.Bottom + 0.13f, -front), new Vector3(tail.Half * 2f + 0.04f, 0.17f, 0.2f), Bumper, 0.45f);

        var headY = LampHeight(0.5f);
        var tailLamp = TailLamp;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            b.Bar(new Vector3(side * (nose.Half - 0.27f), headY, front + 0.012f), new Vector3(0.34f, 0.12f, 0.04f), Headlamp, 0.3f);
            b.Bar(new Vector3(side * (tailLamp.X + 0.02f), tailLamp.Y, -front - 0.012f), new Vector3(0.36f, 0.15f, 0.04f), TailGlass, 0.3f);
            if (!coarse)
                b.Bar(new Vector3(side * (nose.Half - 0.06f), headY, front - 0.02f), new Vector3(0.06f, 0.08f, 0.06f), Indicator, 0.3f);

            // Mirrors at the front of the side glass, on a short dark arm.
            var mz = (Plan.SideGlass.Y - 0.02f) * l;
            var at = BodySection(mz);
            var my = at.Belt + 0.1f;
            var mx = at.Half + 0.08f;
            if (!coarse)
                b.Bar(new Vector3(side * (at.Half + 0.02f), my - 0.02f, mz), new Vector3(0.08f, 0.04f, 0.06f), Trim, 0.3f);
            b.Bar(new Vector3(side * mx, my, mz), new Vector3(0.12f, 0.1f, 0.12f), painted, 0.45f);
        }

        // The grille's bar is lost in the lamps' glow far off.
        if (!far)
            b.Bar(new Vector3(0f, headY, front + 0.01f), new Vector3(MathF.Max(0.2f, nose.Half * 2f - 0.9f), 0.12f, 0.03f), Trim, 0.2f);

        if (Plan.Bed is { } bed)
        {
            // Rails along the bed's sides and a tailgate top, in the body colour.
            var bedTop = BodySection(bed.X * l * 0.5f + bed.Y * l * 0.5f).Top;
            var from = bed.X * l;
            var to = bed.Y * l;
            var rx = BodySection((from + to) * 0.5f).Half - 0.06f;
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                b.Bar(new Vector3(side * rx, bedTop + 0.05f, (from + to) * 0.5f), new Vector3(0.1f, 0.1f, to - from), painted, 0.3f);
            b.Bar(new Vector3(0f, bedTop + 0.05f, from + 0.05f), new Vector3(rx * 2f + 0.1f, 0.1f, 0.1f), painted, 0.3f);
        }

        if (Plan.Wing)
        {
            var wz = -l * 0.5f + 0.22f;
            var deck = BodySection(wz).Top + Crown;
            var half = BodySection(wz).TopHalf;
            b.Bar(new Vector3(0f, deck + 0.3f, wz), new Vector3(half * 2f + 0.2f, 0.05f, 0.32f), Trim, 0.4f);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                b.Bar(new Vector3(side * half * 0.7f, deck + 0.14f, wz + 0.02f), new Vector3(0.05f, 0.3f, 0.12f), Trim, 0.3f);
        }

        if (Plan.RoofScoop)
            b.Bar(new Vector3(0f, BodyPlan.At(Plan.Top, -0.1f) + Crown + 0.06f, -0.1f * l), new Vector3(0.34f, 0.12f, 0.5f), Trim, 0.4f);
        if (Plan.BonnetScoop)
        {
            var sz = 0.3f * l;
            b.Bar(new Vector3(0f, BodySection(sz).Top + Crown + 0.05f, sz), new Vector3(0.5f, 0.12f, 0.7f), Trim, 0.45f);
        }

        if (Plan.LightPod)
        {
            var pz = 0.4f * l;
            var py = BodySection(pz).Top + Crown + 0.07f;
            b.Bar(new Vector3(0f, py, pz), new Vector3(nose.Half * 1.3f, 0.14f, 0.12f), Trim, 0.3f);
            for (var i = -1; i <= 1; i += 2)
                b.Bar(new Vector3(i * nose.Half * 0.3f, py, pz + 0.07f), new Vector3(nose.Half * 0.45f, 0.1f, 0.03f), Headlamp, 0.3f);
        }

    }
}
