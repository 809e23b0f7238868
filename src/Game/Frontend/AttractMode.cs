using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Tools;
using GateRally.Game.World;
using GateRally.Vehicles;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Frontend;

/// <summary>
/// The main menu left alone for <see cref="IdleSeconds"/> plays a demo drive behind it: an open level of
/// either course, built beside the menu, driven by the autopilot in a car with the package's driving only.
/// The demo car carries no level rules and no "Car" tag, so no gate, finish, fail or coin rule acts for it and
/// nothing is written to the saved progress; the showroom comes back at the first input. One level after
/// another while no one touches anything.
/// </summary>
public sealed class AttractMode : Component
{
    public float IdleSeconds = 30f;

    /// <summary>A drive that has not reached its finish by then gives way to the next level, seconds.</summary>
    public float MaxDriveSeconds = 120f;

    /// <summary>Ground beyond the route on every side, metres.</summary>
    private const float GroundMargin = 400f;

    private readonly List<SceneObject> showroom = new();

    // The showroom's loops (the car's engine) that were sounding when a demo hid them; they sound again with it.
    private readonly List<Engine.Audio.AudioSource> showroomLoops = new();
    private readonly List<Engine.Audio.AudioSource> scratch = new();
    private ShowcaseOrbit? orbit;
    private FollowCamera? follow;
    private SceneObject? caption;
    private SceneObject? drive;
    private Autopilot? pilot;
    private LevelRoute? route;
    private Vector2 lastPointer;
    private float idle;
    private float driving;

    /// <summary>Seconds since the last input.</summary>
    public float Idle => idle;

    public bool IsPlaying => drive is not null;

    /// <summary>The level being shown; null while the showroom is up.</summary>
    public (Course Course, int Level)? Showing { get; private set; }

    public Autopilot? Pilot => pilot;

    protected override void Started()
    {
        // The showroom as the menu built it: hidden while a demo drives, back when it ends.
        foreach (var name in new[] { "World", "Stand", "VehicleName" })
            if (Find(name) is { } o)
                showroom.Add(o);
        var camera = Find("Main Camera");
        orbit = camera?.GetComponent<ShowcaseOrbit>();
        if (camera is not null)
        {
            follow = camera.AddComponent(new FollowCamera { Distance = 8f, Height = 3.2f });
            follow.Enabled = false;
        }

        var canvas = Scene.CreateObject("AttractCanvas");
        canvas.AddComponent(new Canvas { SortOrder = 5 });
        caption = Panel(canvas, "Caption", TopCentre, new Vector2(0, 104), new Vector2(460, 46), StripBack, 0.5f);
        Label(caption, "Text", "Demo drive - press any key", 26, Centre, Vector2.Zero, new Vector2(440, 40), TitleColour);
        caption.SetActive(false);
        lastPointer = Runtime.Input.PointerPosition;
    }

    protected override void Tick()
    {
        if (InputSeen())
        {
            idle = 0f;
            if (IsPlaying)
                Stop();
            return;
        }

        idle += Clock.UnscaledDelta;
        if (!IsPlaying)
        {
            if (idle >= IdleSeconds)
                Play();
            return;
        }

        driving += Clock.UnscaledDelta;
        if (pilot is not null && route is not null && (pilot.Progress >= route.Finish + 4f || driving >= MaxDriveSeconds))
        {
            TearDown();
            Play();
        }
    }

    /// <summary>Any key, button, stick, touch or pointer movement this frame.</summary>
    private bool InputSeen()
    {
        var input = Runtime.Input;
        var moved = Vector2.DistanceSquared(input.PointerPosition, lastPointer) > 4f;
        lastPointer = input.PointerPosition;
        return moved || input.AnyKeyPressed || input.BackPressed || input.ResetPressed || input.CameraPressed
            || input.Handbrake || input.Throttle > 0.05f || input.Brake > 0.05f || MathF.Abs(input.Steer) > 0.05f
            || input.PointerDown || input.PointerPressed || input.PointerReleased || input.TouchCount > 0;
    }

    /// <summary>Builds and starts a demo of a random open level; stays in the showroom when none can be read.</summary>
    public void Play()
    {
        var (course, level) = PickLevel();
        CourseLevel data;
        try
        {
            data = LevelLoader.Load(course, level, Engine.Assets.Resources.ContentRoot(Runtime));
        }
        catch (Engine.Assets.AssetException e)
        {
            Log.Write($"demo drive: {e.Message}; the menu stays as it is");
            idle = 0f;
            return;
        }

        RememberShowroomLoops();
        foreach (var o in showroom)
            o.SetActive(false);
        drive = Scene.CreateObject("AttractDrive");
        var (min, max) = Bounds(data.Route);
        WorldKit.Ground(Scene, drive, new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f),
            max - min + new Vector2(GroundMargin * 2f), course == Course.Stunt ? new Colour(196, 164, 112) : WorldKit.Grass);
        var levelObject = LevelBuilder.Build(drive, data);
        levelObject.SetActive(true);
        route = levelObject.GetComponent<LevelRoute>();

        var index = Math.Clamp(Prefs.GetInt(PrefKeys.BikeIndex, 0), 0, VehicleFleet.Count - 1);
        var car = VehicleFleet.BuildPlain(Scene, index);
        car.SetParent(drive);
        var start = data.StartPosition + new Vector3(0f, 0.6f, 0f);
        var facing = Transform.Yaw(data.StartYaw);
        if (car.GetComponent<RigidBody>() is { } body)
            body.Teleport(start, facing);
        else
            car.Transform.Position = start;

        pilot = drive.AddComponent(new Autopilot());
        pilot.Take(car.GetComponent<VehicleDrive>()!, route!);
        if (orbit is not null)
            orbit.Enabled = false;
        if (follow is not null)
        {
            follow.Target = car;
            follow.Enabled = true;
        }

        caption?.SetActive(true);
        // The demo drives to its own engine and tyres: no music under it.
        Runtime.Audio.Music = null;
        driving = 0f;
        Showing = (course, level);
        // Building a level beside the menu is a load of its own; the last demo's level goes at this frame's end.
        Runtime.RequestCompaction();
    }

    /// <summary>Back to the showroom as the menu built it.</summary>
    public void Stop()
    {
        TearDown();
        foreach (var o in showroom)
            if (!o.IsDestroyed)
                o.SetActive(true);
        // Hiding an object silences its loops; the menu's own sound comes back with the showroom.
        foreach (var loop in showroomLoops)
            if (loop.IsActiveAndEnabled && !loop.IsPlaying)
                loop.Play();
        showroomLoops.Clear();
        if (orbit is not null)
            orbit.Enabled = true;
        Looks.Dusk(Scene);
        Runtime.Audio.Music = Sound.GameMusic.For(Scene.Name);
        idle = 0f;
    }

    private void TearDown()
    {
        if (follow is not null)
        {
            follow.Enabled = false;
            follow.Target = null;
        }

        if (drive is not null)
        {
            // Out of the physics and the drawing now; gone at the end of the frame.
            drive.SetActive(false);
            Destroy(drive);
        }

        caption?.SetActive(false);
        drive = null;
        pilot = null;
        route = null;
        Showing = null;
    }

    private void RememberShowroomLoops()
    {
        // A demo that follows another finds the showroom already hidden: keep what the first one found.
        if (showroomLoops.Count > 0)
            return;
        foreach (var o in showroom)
        {
            if (!o.ActiveSelf)
                continue;
            scratch.Clear();
            o.GetComponentsInChildren(scratch);
            foreach (var source in scratch)
                if (source.Loop && source.IsPlaying)
                    showroomLoops.Add(source);
        }

        scratch.Clear();
    }

    /// <summary>Any open level of either course, by the courses' open-level counters (read, never written).</summary>
    private (Course, int) PickLevel()
    {
        var city = Math.Clamp(Prefs.GetInt(PrefKeys.Lock, 1), 1, CourseInfo.LevelCount);
        var stunt = Math.Clamp(Prefs.GetInt(PrefKeys.Lock1, 1), 1, CourseInfo.LevelCount);
        var pick = Runtime.Platform.RandomRange(0, city + stunt);
        return pick < city ? (Course.City, pick + 1) : (Course.Stunt, pick - city + 1);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RoutePath path)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in path.Points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        return (min, max);
    }
}
