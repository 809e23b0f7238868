using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Ui;

namespace GateRally.Game.Editor;

/// <summary>
/// The level editor's scene: open ground with a 50 m grid, the camera, the level as it is being edited, and
/// the editor's panels (the bar of actions along the top, the tools on the left, the status line below).
/// </summary>
public sealed class EditorScene : SceneRecipe
{
    /// <summary>Half the side of the ground the editor shows, metres: the loader's coordinate bound.</summary>
    public const float GroundHalf = 5_000f;

    private const float GridStep = 50f, GridHalf = 1_500f;

    public override void Build(Scene scene, object? prepared)
    {
        var look = scene.Look;
        look.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
        look.FogDensity = 0.0004f;
        look.DistantHills = false;

        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new ShapeView
        {
            Size = new Vector3(GroundHalf * 2f, 1f, GroundHalf * 2f), Centre = new Vector3(0f, -0.5f, 0f), Colour = new Colour(92, 146, 74),
        });
        var grid = scene.CreateObject("Grid");
        var line = new Colour(112, 166, 92);
        for (var v = -GridHalf; v <= GridHalf; v += GridStep)
        {
            var major = MathF.Abs(v) < 0.5f;
            var width = major ? 1.2f : 0.5f;
            var colour = major ? new Colour(150, 190, 120) : line;
            Strip(grid, new Vector3(v, 0.01f, 0f), new Vector3(width, 0.02f, GridHalf * 2f), colour);
            Strip(grid, new Vector3(0f, 0.01f, v), new Vector3(GridHalf * 2f, 0.02f, width), colour);
        }

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var lens = cameraObject.AddComponent(new CameraView { FieldOfView = 50f, Near = 0.5f, Far = 3000f });
        var camera = cameraObject.AddComponent(new EditorCamera { Lens = lens });

        var editorObject = scene.CreateObject("LevelEditor");
        var editor = editorObject.AddComponent(new LevelEditor { Camera = camera });
        var world = scene.CreateObject("EditedLevel");
        world.AddComponent(new LevelWorldView { Editor = editor, Camera = camera });

        var canvas = scene.CreateObject("EditorCanvas");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        EditorPanel.Build(canvas, editor);
        UiKit.UnshownGateLabel(scene);
    }

    private static void Strip(SceneObject parent, Vector3 at, Vector3 size, Colour colour)
    {
        var o = parent.CreateChild("Line");
        o.Transform.LocalPosition = at;
        o.AddComponent(new ShapeView { Size = size, Colour = colour });
    }
}
