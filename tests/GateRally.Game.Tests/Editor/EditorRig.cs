using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Game.Courses;
using GateRally.Game.Editor;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Editor;

/// <summary>The editor scene in a headless game of its own (with a data folder deleted afterwards), worked by pointer and keys.</summary>
internal sealed class EditorRig : IDisposable
{
    /// <param name="dataFolder">Where the game keeps its files (its levels/ folder); null: a temporary one.</param>
    public EditorRig(string? dataFolder = null)
    {
        Host = new HeadlessHost(GameSceneList.Create(), dataFolder);
        Host.Start(GameScenes.Editor);
        Host.Step();
        Editor = Host.Scene.FindFirst<LevelEditor>()!;
        World = Host.Scene.FindFirst<LevelWorldView>()!;
        Panel = Host.Scene.FindFirst<EditorPanel>()!;
    }

    public HeadlessHost Host { get; }
    public LevelEditor Editor { get; }
    public LevelWorldView World { get; }
    public EditorPanel Panel { get; }
    public LevelDocument Document => Editor.Document;
    public string LevelsFolder => PlayerLevels.Folder(Host.Runtime);

    /// <summary>Where a ground point shows in the 1280x720 window.</summary>
    public Vector2 ScreenOf(Vector2 ground) => Editor.Camera.Screen(ground, Host.Input.WindowSize) ?? throw new InvalidOperationException($"{ground} is behind the camera");

    /// <summary>A quick click on the ground point: down one frame, up the next.</summary>
    public void Click(Vector2 ground) => Host.ClickAt(ScreenOf(ground));

    /// <summary>Holds the button on <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        var input = Host.Input;
        input.PointerPosition = a;
        input.PointerDown = true;
        input.PointerPressed = true;
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.PointerPosition = Vector2.Lerp(a, b, i / (float)steps);
            Host.Step();
        }

        input.PointerDown = false;
        input.PointerReleased = true;
        Host.Step();
    }

    public void Key(string name, bool control = false)
    {
        Host.Input.KeyPressedName = name;
        Host.Input.ControlHeld = control;
        Host.Step();
        Host.Input.ControlHeld = false;
    }

    /// <summary>A straight 300 m road north with three gates, coins and a countdown of <paramref name="seconds"/>, opened in the editor.</summary>
    public void OpenStraightLevel(int seconds = 60)
    {
        var d = new LevelDocument { LevelTime = seconds, Title = "Straight" };
        d.Route.AddRange([new Vector2(0, 0), new Vector2(0, 150), new Vector2(0, 300)]);
        d.Gates.AddRange([80f, 150f, 220f]);
        d.Finish = 280f;
        foreach (var at in new[] { 60f, 120f, 180f })
            d.Props.Add(PropCatalogue.Make("coin", at, 0f));
        Editor.Open(d, "test level");
        Host.Step();
    }

    /// <summary>The middle of a named widget of the editor (a button), in layout pixels, as a script clicks it.</summary>
    public Vector2 WidgetAt(string name) => Engine.Widgets.UiRect.Compute(Host.Scene.Find(name) ?? throw new InvalidOperationException($"no widget '{name}'")).Centre;

    public void Dispose() => Host.Dispose();
}
