using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;

namespace GateRally.Game;

/// <summary>
/// Placeholder scene list so the desktop program has something to show; the content builders replace it.
/// </summary>
public static class GameScenes
{
    public const int FirstScene = 1;

    public static SceneList Create() =>
        new SceneList()
            .Add(0, "Main Menu", BuildTestYard)
            .Add(1, "Free Drive", BuildTestYard)
            .Add(2, "Stunt Course", Content.Courses.CourseScene.Stunt())
            .Add(3, "City Course", Content.Courses.CourseScene.City());

    private static void BuildTestYard(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new ShapeView { Size = new Vector3(400, 0.2f, 400), Centre = new Vector3(0, -0.1f, 0), Colour = new Colour(92, 150, 80) });

        var road = scene.CreateObject("Road");
        road.AddComponent(new ShapeView { Size = new Vector3(8, 0.05f, 300), Colour = new Colour(70, 72, 78) });

        for (var i = 0; i < 6; i++)
        {
            var crate = scene.CreateObject("Crate " + i);
            crate.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -7 : 7, 1, 12 + i * 14);
            crate.Transform.LocalRotation = Transform.Yaw(i * 17);
            crate.AddComponent(new ShapeView { Size = new Vector3(2), Colour = new Colour(200, 140, 60), BlobShadow = true });
        }

        var ramp = scene.CreateObject("Ramp");
        ramp.Transform.LocalPosition = new Vector3(0, 0, 30);
        ramp.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(6, 1.5f, 8), Centre = new Vector3(0, 0.75f, 0), Colour = new Colour(220, 80, 60) });

        var pillar = scene.CreateObject("Pillar");
        pillar.Transform.LocalPosition = new Vector3(-4, 0, 50);
        pillar.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(1, 4, 1), Centre = new Vector3(0, 2, 0), Colour = new Colour(230, 230, 235) });

        var ball = scene.CreateObject("Marker");
        ball.Transform.LocalPosition = new Vector3(3, 1.2f, 20);
        ball.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(1.2f), Colour = new Colour(255, 210, 40), Emissive = true, BlobShadow = true });

        var camera = scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 5, -8);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f);
        camera.AddComponent(new CameraView { FieldOfView = 60f });

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = scene.CreateObject("Title", canvas);
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(600, 60));
        title.AddComponent(new Text { Value = "Gate Rally — test yard", FontSize = 40 });
    }
}
