/*
 * Lays out a drivable stunt arena in code, in one pass through Build. Static scenery, stunts,
 * platforms, signs and coins hang under one "Park" object, with positions written as fixed
 * coordinates round the origin. The helpers only create objects and attach components; whatever
 * moves or reacts later does so through those components. Order matters in the second half: the
 * controls must exist before the cars, whose bumpers carry the same tag, and the camera rig is
 * built last because it is handed the cars.
 */
using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Play.Motion;
using GateRally.Game.World;
using GateRally.Vehicles;
using GateRally.Game.Ui;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Scenes;

/// <summary>
/// The open stunt park, loaded by name: a concrete field walled in, a row of ramps, a half-pipe, a banked ring,
/// platforms bobbing on <see cref="UpDownMove"/> that stop for good when the car's front bumper (tag "Player")
/// runs into them, spinning signs, crates and coins; its own restart and menu buttons. No level rules run here.
/// </summary>
public sealed class StuntModeScene : SceneRecipe
{
    /// <summary>
    /// In front of the ramps: 60 units short of their z of -70 and 34 inside the wall at z = -164.
    /// The cars are given no rotation here, so with their noses towards +Z they face the ramps.
    /// </summary>
    public static readonly Vector3 StartPoint = new(0f, 0.2f, -130f);
    /// <summary>
    /// Half the side of the square park. The ground, pad, hills, walls and scattered scenery derive
    /// from it, but the stunts do not: a smaller value would pull the walls in past things such as
    /// the half-pipe at x = 110.
    /// </summary>
    private const float HalfSize = 170f;

    private static readonly Colour Concrete = new(112, 116, 122);
    /// <summary>
    /// Indexed by platform number and also by sign number, so it needs at least as many entries as
    /// the longer of those two lists; a fifth platform or sign without a fifth colour would throw.
    /// </summary>
    private static readonly ImmutableArray<Colour> PlatformColours = [new(250, 190, 40), new(60, 200, 120), new(230, 80, 160), new(80, 150, 250)];

    public override void Build(Scene scene, object? prepared)
    {
        Looks.At(scene.Look, Looks.City, SkyChoice.StuntPark);
        var park = scene.CreateObject("Park");
        park.AddComponent(new Comment());
        // 340 + 600 gives a side of 940, so grass reaches 470 from the centre, beyond both the
        // hills' distance of 300 and the scenery's limit of 290.
        WorldKit.Ground(scene, park, Vector3.Zero, new Vector2(HalfSize * 2f + 600f), WorldKit.Grass);
        Hills.AroundSquare(scene, park, "Stunt Park", HalfSize + 130f, WorldKit.Grass);
        // A side of 330 puts the concrete's edge at 165, one unit outside the wall line at 164, so
        // the walls stand on concrete.
        WorldKit.Pad(scene, park, Vector3.Zero, new Vector2(HalfSize * 2f - 10f), Concrete);
        BuildWalls(scene, park);

        var stunts = scene.CreateObject("Stunts", park);
        for (var i = 0; i < 3; i++)
            WorldKit.Ramp(scene, stunts, new Vector3(-36f + i * 36f, 0f, -70f), 0f, 10f + i * 4f, 7f, 1.6f + i * 1.5f, i == 1 ? new Colour(60, 130, 220) : null);
        StuntParkKit.HalfPipe(scene, stunts, new Vector3(110f, 0f, 0f), 0f, 140f);
        StuntParkKit.BankedRing(scene, stunts, new Vector3(-95f, 0f, 40f), 34f, 12f, 24f);
        // Stands inside the banked ring: same x as the ring's centre, 12 units south of it.
        WorldKit.Ramp(scene, stunts, new Vector3(-95f, 0f, 28f), 0f, 12f, 8f, 2.5f, new Colour(250, 200, 40));

        BuildPlatforms(scene, park);
        BuildSigns(scene, park);
        BuildCoins(park);
        Colour[] crateColours = [WorldKit.Wood, new Colour(200, 70, 50), new Colour(60, 110, 190)];
        // A pyramid of 4 + 3 + 2 + 1 = 10 crates. The pitch of 1.25 leaves 0.05 between crates 1.2
        // wide, and each level shifts by half a pitch: the single top crate lands at x = 31.875,
        // midway between 30 and 33.75.
        for (var level = 0; level < 4; level++)
            for (var i = 0; i < 4 - level; i++)
                WorldKit.Crate(scene, park, new Vector3(30f + (i + level * 0.5f) * 1.25f, level * 1.2f, 110f), 1.2f, crateColours[(i + level) % 3]);

        // The controls come before the vehicles: look-ups by tag "Player" must find them, not a bumper.
        BuildHud(scene);
        var starts = scene.CreateObject("StartLocations");
        // One child for each level number, named in culture-independent digits, all on the same
        // point, so whichever number is looked up gives the same start.
        for (var i = 1; i <= CourseInfo.LevelCount; i++)
            scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), starts).Transform.LocalPosition = StartPoint;
        var cars = VehicleFleet.Build(scene);
        foreach (var car in cars)
        {
            // Set on the car's root before the bumper is added; the bumper is a child placed in
            // the car's own space, so it follows the car.
            car.Transform.LocalPosition = StartPoint;
            AddBumper(car);
        }

        CameraRig.Build(scene, cars);
    }

    /// <summary>
    /// A solid front bumper tagged "Player", just ahead of and across the chassis, so that the car's nose is
    /// what a platform feels. It is one more shape of the car's body (its mass is kept), so the pin a
    /// platform puts on "the toucher's body" holds the car.
    /// </summary>
    internal static SceneObject AddBumper(SceneObject car)
    {
        // The car must already carry a BoxCollider on its own object; without one the next use of
        // chassis throws.
        var chassis = car.GetComponent<BoxCollider>()!;
        var bumper = car.CreateChild("Front Bumper");
        bumper.Tag = Tags.Player;
        // Centred on the chassis's front face, so half of its 0.3 depth, 0.15, sticks out ahead.
        // It is half the chassis height and lowered by 15%: for a chassis 1 high it spans from 0.4
        // below the centre to 0.1 above, staying clear of the underside.
        bumper.Transform.LocalPosition = chassis.Centre + new Vector3(0f, -chassis.Size.Y * 0.15f, chassis.Size.Z * 0.5f);
        bumper.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(chassis.Size.X, chassis.Size.Y * 0.5f, 0.3f) });
        return bumper;
    }

    private static void BuildWalls(Scene scene, SceneObject park)
    {
        const float w = HalfSize - 6f;
        // Corners in order round the square; the modulo in the loop joins the last back to the
        // first, closing the wall.
        Vector3[] c = [new(-w, 0f, -w), new(w, 0f, -w), new(w, 0f, w), new(-w, 0f, w)];
        for (var i = 0; i < 4; i++)
            WorldKit.Barrier(scene, park, c[i], c[(i + 1) % 4], 1.4f);
        // The clear radius is 170 × 1.45 = 246.5, while the wall corners lie about 232 from the
        // centre, so the whole walled square, corners included, is inside it.
        Decor.Scatter(scene, park, new Vector2(-HalfSize - 120f), new Vector2(HalfSize + 120f), [], seed: 909, trees: 60, buildings: 10,
            keepClear: [(Vector2.Zero, HalfSize * 1.45f)]);
    }

    /// <summary>Four platforms in a row north of the ramps, bobbing out of step; the first also carries the parking hook.</summary>
    private static void BuildPlatforms(Scene scene, SceneObject park)
    {
        var row = scene.CreateObject("Platforms", park);
        float[] heights = [0f, 1.5f, 3f, 4f];
        for (var i = 0; i < heights.Length; i++)
        {
            var p = scene.CreateObject("Platform " + (i + 1), row);
            // The origin is the platform's underside, as the shapes and collider are raised by
            // half their height. Platforms stand at x = -45, -15, 15 and 45; each lamp is 6.5 to
            // the side, 2 clear of the platform's edge.
            p.Transform.LocalPosition = new Vector3(-45f + i * 30f, heights[i], 40f);
            var size = new Vector3(9f, 0.6f, 9f);
            p.AddComponent(new ShapeView { Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f), Colour = PlatformColours[i] });
            // A glowing band 0.05 proud of each side, so it is not buried in the slab; it spans
            // heights 0.42 to 0.54, just under the top at 0.6.
            p.AddComponent(new ShapeView { Size = new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f), Centre = new Vector3(0f, size.Y * 0.8f, 0f), Colour = Colour.White, Emissive = true });
            p.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 2000f });
            p.AddComponent(new BoxCollider { Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f), Friction = WorldKit.GroundFriction });
            // Neighbours start in opposite directions and at speeds of 1.5, 1.75, 2 and 2.25,
            // which keeps them from moving in step.
            p.AddComponent(new UpDownMove { speed = 1.5f + 0.25f * i, direction = i % 2 == 0 ? 1 : -1 });
            if (i == 0)
            {
                p.AddComponent(new Animator());
                p.AddComponent(new animation_Control());
            }

            // A pole beside each shows where it stands when it is low.
            WorldKit.Lamp(scene, row, new Vector3(-45f + i * 30f + 6.5f, 0f, 34f), 0f, 5f);
        }
    }

    /// <summary>Signs on poles that spin all the time (per frame, so even while paused).</summary>
    private static void BuildSigns(Scene scene, SceneObject park)
    {
        Vector3[] spots = [new(-20f, 0f, -100f), new(20f, 0f, -100f), new(70f, 0f, 90f), new(-60f, 0f, -20f)];
        for (var i = 0; i < spots.Length; i++)
        {
            var pole = scene.CreateObject("Sign Pole", park);
            pole.Transform.LocalPosition = spots[i];
            pole.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(0.3f, 6f, 0.3f), Centre = new Vector3(0f, 3f, 0f), Colour = new Colour(120, 124, 132) });
            pole.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(0.3f, 6f, 0.3f), Centre = new Vector3(0f, 3f, 0f) });
            var sign = pole.CreateChild("Spinning Sign");
            // The board is 1.6 high, so its lower edge is at 6.0, exactly the pole's top. As a
            // child it turns without turning the pole, and only the pole has a collider.
            sign.Transform.LocalPosition = new Vector3(0f, 6.8f, 0f);
            sign.AddComponent(new ShapeView { Size = new Vector3(4f, 1.6f, 0.2f), Colour = PlatformColours[i], Emissive = true });
            // Slightly thicker than the board, 0.24 against 0.2, so the stripe shows on both
            // faces.
            sign.AddComponent(new ShapeView { Size = new Vector3(3.2f, 0.5f, 0.24f), Colour = Colour.White, Emissive = true });
            sign.AddComponent(new Rotate { rotatespeed = 1.2f + 0.3f * i });
        }
    }

    /// <summary>Coin lines over the ramps' landings, down the half-pipe and round the ring.</summary>
    private static void BuildCoins(SceneObject park)
    {
        var coins = park.CreateChild("Coins");
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 3; i++)
                LevelBuilder.Coin(coins, $"Ramp Coin {r}.{i}", new Vector3(-36f + r * 36f, 0f, -40f + i * 8f), 0f);
        for (var i = 0; i < 6; i++)
            LevelBuilder.Coin(coins, $"Pipe Coin {i}", new Vector3(110f, 0f, -50f + i * 20f), 0f);
        for (var i = 0; i < 8; i++)
        {
            // Eighths of a turn round the ring's centre (-95, 40), at radius 41: coin 0 is at x =
            // -54, z = 40 and coin 2 at x = -95, z = 81.
            var a = i * MathF.PI / 4f;
            LevelBuilder.Coin(coins, $"Ring Coin {i}", new Vector3(-95f + MathF.Cos(a) * 41f, 2.2f, 40f + MathF.Sin(a) * 41f), 0f);
        }
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("StuntModeCanvas");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var strip = Panel(canvas, "Title Strip", TopLeft, new Vector2(150, 44), new Vector2(260, 56), StripBack);
        Filled(strip, "Title").AddComponent(new Text { Value = "STUNT MODE", FontSize = 30, Colour = TitleColour });

        var speedBack = Panel(canvas, "Speed", BottomCentre, new Vector2(0, -60), new Vector2(220, 70), StripBack);
        speedBack.AddComponent(new SpeedStripPlacement());
        var speed = Filled(speedBack, "Readout");
        // The inner call runs first, so the Text exists by the time the readout that writes to it
        // is attached.
        speed.AddComponent(new SpeedReadout { Readout = speed.AddComponent(new Text { Value = "0 km/h", FontSize = 36 }) });

        var count = Label(canvas, "Platforms", "", 24, TopLeft, new Vector2(150, 96), new Vector2(300, 30), Colour.White);
        var parked = Panel(canvas, "Parked", TopCentre, new Vector2(0, 150), new Vector2(560, 64), PanelBack);
        Filled(parked, "Text").AddComponent(new Text { Value = "Parked on a platform! Restart to drive on", FontSize = 26, Colour = TitleColour });
        // Starts hidden; ParkedNotice is handed the panel and the count label, which begins empty.
        parked.SetActive(false);
        canvas.AddComponent(new ParkedNotice { Count = count, Parked = parked });

        UnshownGateLabel(scene);

        var dashboard = Button(canvas, "Dashboard", "CAM", TopRight, new Vector2(-330, 52), new Vector2(72, 72), Quiet);
        dashboard.SceneObject.AddComponent(new DashboardButton());
        // Both links are made before the buttons because their Open methods are the click
        // handlers. Restart names this same scene.
        var restart = canvas.AddComponent(new SceneLink { SceneName = GameScenes.Names.StuntMode });
        var menu = canvas.AddComponent(new SceneLink { SceneName = GameScenes.Names.MainMenu });
        var again = Button(canvas, "Restart", "Restart", TopRight, new Vector2(-200, 52), new Vector2(150, 72), Neutral, restart.Open);
        // Holds the on-screen button itself, so key and button share one action.
        canvas.AddComponent(new RestartKey { Restart = again });
        var back = Button(canvas, "Menu", "Menu", TopRight, new Vector2(-68, 52), new Vector2(108, 72), Quiet, menu.Open);
        back.SceneObject.AddComponent(new BackKeyPress());

        var controls = scene.CreateObject("DrivingControls");
        // The same tag as the front bumpers, on a separate canvas from the HUD, which is tagged
        // UI.
        controls.Tag = Tags.Player;
        controls.AddComponent(new Canvas());
        controls.AddComponent(DrivingPedals.Controls(controls.Scene));
    }
}
