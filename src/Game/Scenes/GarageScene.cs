using System.Numerics;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Engine;
using GateRally.Game.Frontend;
using GateRally.Game.Play;
using GateRally.Game.Play.Motion;
using GateRally.Game.World;
using GateRally.Vehicles;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Scenes;

/// <summary>
/// The garage: a lit showroom with the vehicle on show turning on a turntable, and the garage's panel (name,
/// price, lock badge, buy, select and drive, browsing, zoom, the ways out, the quit confirmation and pages).
/// </summary>
public sealed class GarageScene : SceneRecipe
{
    /// <summary>Top of the turntable: the display models stand on it.</summary>
    public static readonly Vector3 TurntableTop = new(0f, 0.32f, 0f);

    private static readonly Colour Floor = new(38, 40, 48);
    private static readonly Colour FloorLit = new(92, 96, 108);
    private static readonly Colour Wall = new(30, 32, 40);
    private static readonly Colour Accent = new(255, 170, 40);
    private static readonly Colour Glow = new(255, 240, 210);

    public override void Build(Scene scene, object? prepared)
    {
        BuildShowroom(scene);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.LocalPosition = new Vector3(0f, 2.3f, -7.4f);
        // Looking down a little at the vehicle, so it stands above the card at the bottom of the screen.
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 11f * MathF.PI / 180f);
        var view = camera.AddComponent(new CameraView { FieldOfView = GarageManager.ZoomedOut, Near = 0.2f, Far = 200f });

        var templates = new List<SceneObject>(VehicleFleet.Count);
        for (var i = 0; i < VehicleFleet.Count; i++)
        {
            var model = VehicleFleet.BuildDisplay(scene, i);
            model.Name = VehicleFleet.Names[i];
            model.Transform.LocalPosition = TurntableTop;
            model.Transform.LocalRotation = Transform.Yaw(215f);
            // The turn and the drag turn go with every copy; only the one on show is active and turns.
            model.AddComponent(new TouchRotate { rotateSpeed = 0.3f, roatateSpeedModifier = 0.4f });
            model.SetActive(false);
            templates.Add(model);
        }

        var canvas = scene.CreateObject("GarageCanvas");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var garage = canvas.AddComponent(new GarageManager { mainCam = view, bodyTemplates = templates });
        GarageCanvas.Build(canvas, garage);
    }

    private static void BuildShowroom(Scene scene)
    {
        var look = scene.Look;
        look.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        look.SunColour = new Colour(255, 244, 230);
        look.Ambient = new Colour(92, 96, 116);
        look.SkyTop = new Colour(14, 16, 24);
        look.SkyHorizon = new Colour(34, 36, 46);
        look.FogDensity = 0.012f;
        // Indoors: no clouds, no hills behind the walls.
        look.Clouds = false;
        look.DistantHills = false;

        var room = scene.CreateObject("Showroom");
        WorldKit.Ground(scene, room, Vector3.Zero, new Vector2(60f), Floor, SurfaceKind.Road);
        // A pale pool of floor under the turntable reads as a spotlight; a ring of warm trim marks its edge.
        Part(room, "Lit Floor", ShapeKind.Cylinder, new Vector3(15f, 0.02f, 15f), new Vector3(0f, 0.012f, 0f), FloorLit);
        Part(room, "Floor Ring", ShapeKind.Cylinder, new Vector3(15.6f, 0.015f, 15.6f), new Vector3(0f, 0.0075f, 0f), Accent, emissive: true);

        Part(room, "Turntable Base", ShapeKind.Cylinder, new Vector3(8.4f, 0.22f, 8.4f), new Vector3(0f, 0.11f, 0f), new Colour(24, 26, 32));
        Part(room, "Turntable Rim", ShapeKind.Cylinder, new Vector3(8.0f, 0.26f, 8.0f), new Vector3(0f, 0.13f, 0f), Accent, emissive: true);
        Part(room, "Turntable", ShapeKind.Cylinder, new Vector3(7.7f, TurntableTop.Y, 7.7f), new Vector3(0f, TurntableTop.Y * 0.5f, 0f), new Colour(150, 154, 166));

        // Back wall with glowing strips, and two side walls angled in, so the view ends in the room.
        Part(room, "Back Wall", ShapeKind.Box, new Vector3(40f, 9f, 0.4f), new Vector3(0f, 4.5f, 11f), Wall);
        for (var i = 0; i < 5; i++)
            Part(room, "Wall Light", ShapeKind.Box, new Vector3(0.25f, 6f, 0.1f), new Vector3(-12f + i * 6f, 4f, 10.75f), Glow, emissive: true);
        Part(room, "Wall Band", ShapeKind.Box, new Vector3(40f, 0.18f, 0.1f), new Vector3(0f, 1.2f, 10.75f), Accent, emissive: true);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var wall = Part(room, "Side Wall", ShapeKind.Box, new Vector3(0.4f, 9f, 30f), new Vector3(0f, 4.5f, 0f), Wall);
            wall.Transform.LocalPosition = new Vector3(side * 14f, 0f, 0f);
            wall.Transform.LocalRotation = Transform.Yaw(side * 18f);
        }

        // Overhead lamps: a row of glowing panels above the turntable.
        for (var i = -1; i <= 1; i++)
            Part(room, "Ceiling Lamp", ShapeKind.Box, new Vector3(2.6f, 0.12f, 0.6f), new Vector3(i * 3.2f, 7.5f, 2f), Glow, emissive: true);
    }

    private static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 centre, Colour colour, bool emissive = false)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new ShapeView { Kind = kind, Size = size, Centre = centre, Colour = colour, Emissive = emissive });
        return o;
    }
}
