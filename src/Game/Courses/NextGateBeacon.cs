using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;
using GateRally.Game.Ui;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// Lights the gate to drive through next: a glowing curtain in its arch and a column of light above it that
/// reads from far off, pulsing gently. Once every gate is passed it stands in the finish. It follows the
/// vehicle's own gate count and the gates of the level the controller switched on; it changes neither.
/// </summary>
public sealed class NextGateBeacon : Component
{
    public static readonly Colour Glow = new(90, 220, 255, 95);
    public static readonly Colour Beam = new(120, 230, 255, 110);

    /// <summary>The arch's top bar is clad in this, so the next gate stands out from the green ones.</summary>
    public static readonly Colour Cap = new(110, 225, 255);

    /// <summary>Height of the arch's opening, metres (the world kit's gate arch).</summary>
    private const float ArchHeight = 5.5f;

    private const float BeamHeight = 60f;

    public ShapeView? Curtain;
    public ShapeView? Column;
    public ShapeView? Bar;

    private LevelRoute? route;
    private VehicleController? car;
    private int shownFor = -1;
    private SceneObject? target;
    private float phase;
    private float lookFor;

    // The finish has its own taller, chequered arch: it gets the curtain and the beam, not the gate's cladding.
    private bool onGate;
    private static readonly ImmutableArray<string> GateNames = Enumerable.Range(0, Minimap.MaxGates).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToImmutableArray();

    /// <summary>The gate (or finish) lit now; null when there is nothing to light.</summary>
    public SceneObject? Target => target;

    // This beacon's colours: the normal ones, or the colour-blind set's.
    private Colour glow = Glow;
    private Colour beam = Beam;

    public static NextGateBeacon Build(Scene scene)
    {
        var o = scene.CreateObject("NextGateBeacon");
        var beacon = o.AddComponent(new NextGateBeacon());
        // The colour-blind set lights the next gate in its "go here" yellow, apart from the blue gates.
        var palette = Palette.Of(scene.Runtime);
        beacon.glow = palette.Pick(static p => p.Finish with { A = Glow.A }, Glow);
        beacon.beam = palette.Pick(static p => p.Finish with { A = Beam.A }, Beam);
        beacon.Curtain = o.AddComponent(new ShapeView { Kind = ShapeKind.Box, Colour = beacon.glow, Emissive = true });
        beacon.Column = o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Colour = beacon.beam, Emissive = true });
        beacon.Bar = o.AddComponent(new ShapeView { Colour = palette.Pick(static p => p.Finish, Cap), Emissive = true });
        return beacon;
    }

    protected override void Started() => LateTick();

    protected override void LateTick()
    {
        if (route is not { IsAlive: true } || !route.SceneObject.ActiveInHierarchy)
        {
            // A look-up walks the whole scene: while no level is on, twice a second at most.
            lookFor -= Clock.UnscaledDelta;
            route = lookFor <= 0f ? Scene.FindFirst<LevelRoute>() : null;
            if (route is null && lookFor <= 0f)
                lookFor = 0.5f;
            shownFor = -1;
        }

        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        // Nothing is left to drive to once the level is over.
        if (route is null || car is null || LevelOutcome.Panel(this, LevelOutcome.CompletePanel)?.ActiveSelf == true)
        {
            Show(false);
            return;
        }

        var passed = car.currentlyPassed;
        if (passed != shownFor || target is null || target.IsDestroyed)
        {
            shownFor = passed;
            target = passed >= 0 && passed < route.Gates.Count && passed < GateNames.Length
                ? route.SceneObject.FindChild(GateNames[passed])
                : route.SceneObject.FindChild("Finish");
            Place(route.RoadWidth);
        }

        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            Show(false);
            return;
        }

        Show(true);
        // A slow breath of light, on game time so it stops with a pause.
        phase = (phase + Clock.Delta * 2.5f) % (MathF.PI * 2f);
        var k = 0.75f + 0.25f * MathF.Sin(phase);
        Curtain!.Colour = glow with { A = (byte)(glow.A * k) };
        Column!.Colour = beam with { A = (byte)(beam.A * k) };
    }

    private void Place(float roadWidth)
    {
        if (target is null || Curtain is null || Column is null)
            return;
        onGate = target.Name != "Finish";
        Transform.Position = target.Transform.Position;
        Transform.Rotation = target.Transform.Rotation;
        var width = roadWidth + 1.4f;
        Curtain.Size = new Vector3(width, ArchHeight - 0.2f, 0.25f);
        Curtain.Centre = new Vector3(0f, (ArchHeight - 0.2f) * 0.5f, 0f);
        Column.Size = new Vector3(2.4f, BeamHeight, 2.4f);
        Column.Centre = new Vector3(0f, ArchHeight + 0.8f + BeamHeight * 0.5f, 0f);
        if (Bar is not null)
        {
            // Just proud of the arch's bar (the world kit's: road width + 2.6 m across, 0.8 m high, 0.6 m deep).
            Bar.Size = new Vector3(roadWidth + 2.9f, 0.95f, 0.75f);
            Bar.Centre = new Vector3(0f, ArchHeight + 0.4f, 0f);
        }
    }

    private void Show(bool on)
    {
        if (Curtain is not null)
            Curtain.Enabled = on;
        if (Column is not null)
            Column.Enabled = on;
        if (Bar is not null)
            Bar.Enabled = on && onGate;
    }
}
