using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// A small level scene on the headless host: the real gameplay canvas, a fixture "Levels" and "StartLocations",
/// a few vehicles, the follow camera and a ground, plus whatever course content a test adds. Also a bare main
/// menu at index 0 so the ways out of a level have somewhere to go. Settings, steering and camera choice are
/// this runtime's own.
/// </summary>
public sealed class LevelScene : IDisposable
{
    public const int MenuIndex = 0;

    /// <summary>A spot far from every start marker and course object.</summary>
    public static readonly Vector3 Away = new(-400f, 0f, -400f);

    private readonly LevelSceneOptions options;

    public LevelScene(LevelSceneOptions? options = null, Settings? settings = null, SceneRecipe? menu = null)
    {
        this.options = options ?? new LevelSceneOptions();
        Settings = settings ?? FixtureSettings.Create();
        var scenes = new SceneList()
            .Add(MenuIndex, "Main Menu", menu ?? new DelegateRecipe(_ => { }))
            .Add(this.options.BuildIndex, this.options.SceneName, Build);
        Host = new HeadlessHost(scenes);
        Settings.Substitute(Host.Runtime, Settings);
    }

    public HeadlessHost Host { get; }
    public Settings Settings { get; }
    public Engine.IPreferenceStore Prefs => Host.Store;

    // ---- what the last build made (refreshed on every load of the level scene) ----
    public GameplayObjects Objects { get; private set; } = null!;
    public List<SceneObject> LevelObjects { get; } = new();
    public List<SceneObject> Cars { get; } = new();
    public VehicleCamera Camera { get; private set; } = null!;
    public Scene BuiltScene { get; private set; } = null!;

    public LevelScene Start()
    {
        Host.Start(options.BuildIndex);
        return this;
    }

    // ---- looked up in the running scene ----
    public Scene Scene => Host.Scene;
    public GamePlay GamePlay => Objects.GamePlay;
    public SceneObject Canvas => Objects.Canvas;

    /// <summary>The canvas drawn under the panels: HUD readouts and the dashboard button.</summary>
    public SceneObject HudCanvas => Scene.Roots.First(o => o.Name == "HudCanvas");
    public SceneObject Controls => Objects.Controls;
    public SceneObject Panel(string name) => Canvas.FindChild(name) ?? throw new InvalidOperationException($"no canvas child '{name}'");
    public bool Shown(string name) => Panel(name).ActiveInHierarchy;

    /// <summary>The active vehicle (tag "Car").</summary>
    public SceneObject Car => Scene.FindWithTag("Car") ?? throw new InvalidOperationException("no active vehicle");
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;

    public string TimeText => GamePlay.TimeDisplay!.Value;
    public string CheckPointText => HudCanvas.FindPath("Hud/CheckPoint")!.GetComponentInChildren<Text>(includeInactive: true)!.Value;
    public IReadOnlyList<string> Log => Host.Log.Lines;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Puts the active vehicle at a point, standing still, and lets physics notice it.</summary>
    public void DriveTo(Vector3 position, int frames = 2)
    {
        Car.GetComponent<RigidBody>()!.Teleport(position, Quaternion.Identity);
        Step(frames);
    }

    public void Dispose() => Host.Dispose();

    private void Build(Scene scene)
    {
        BuiltScene = scene;
        Objects = GameplayCanvas.Build(scene, options.Stunt);
        if (options.EditorLevelTime is int editorTime)
            Objects.GamePlay.LevelTime = editorTime;

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f) });

        LevelObjects.Clear();
        if (options.LevelCount >= 0)
        {
            var levels = scene.CreateObject("Levels");
            for (var i = 0; i < options.LevelCount; i++)
            {
                var level = scene.CreateObject("Level" + (i + 1), levels);
                level.SetActive(false);
                LevelObjects.Add(level);
            }
        }

        var starts = scene.CreateObject("StartLocations");
        for (var k = 1; k <= options.StartCount; k++)
        {
            var marker = scene.CreateObject("Start" + k, starts);
            marker.Transform.LocalPosition = StartOf(k);
            marker.Transform.LocalRotation = Transform.Yaw(10f * k);
        }

        options.Course?.Invoke(scene, this);

        Cars.Clear();
        for (var i = 0; i < options.CarCount; i++)
        {
            var car = Vehicles.VehicleDrive.BuildStandard<VehicleController>(scene, "Car" + i, new Colour(200, 40, 40));
            car.Tag = "Car";
            car.SetActive(false);
            Cars.Add(car);
        }

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "Main";
        Camera = cameraObject.AddComponent(new VehicleCamera());
        Camera.Cars.AddRange(Cars);
    }

    public static Vector3 StartOf(int level) => new(100f * level, 0f, 0f);

    // ---- course pieces ----

    /// <summary>A trigger box at a world position, optionally under a parent.</summary>
    public static SceneObject TriggerBox(Scene scene, string name, string tag, Vector3 position, SceneObject? parent = null, float size = 6f)
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(size, 4f, size), Centre = new Vector3(0f, 2f, 0f), IsTrigger = true });
        return o;
    }

    /// <summary>A solid box the vehicle can hit.</summary>
    public static SceneObject SolidBox(Scene scene, string name, string tag, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 6f), Centre = new Vector3(0f, 2f, 0f) });
        o.AddComponent(new ShapeView());
        return o;
    }

    /// <summary>A moving body with a tag (traffic "AI", an "Effect", a "car Tag" car), kinematic so it stays put.</summary>
    public static SceneObject Mover(Scene scene, string name, string tag, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 4f), Centre = new Vector3(0f, 0.75f, 0f) });
        return o;
    }

    /// <summary>Moves a kinematic mover and lets physics notice it.</summary>
    public void MoveTo(SceneObject mover, Vector3 position, int frames = 2)
    {
        mover.GetComponent<RigidBody>()!.Teleport(position, Quaternion.Identity);
        Step(frames);
    }
}
