using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Endless;

/// <summary>
/// The endless highway from the game's own scene list on the headless host, with a few look-ups by the
/// canvas layout the controller relies on (child index, then child). Steering flags are reset on dispose.
/// </summary>
internal sealed class EndlessGame : IDisposable
{
    public EndlessGame(string? level = "1", Action<Engine.IPreferenceStore>? prepare = null, SceneList? scenes = null)
    {
        Host = new HeadlessHost(scenes ?? GameSceneList.Create());
        if (level is not null)
            Host.Store.SetString(PrefKeys.Level, level);
        prepare?.Invoke(Host.Store);
        Host.Start(GameScenes.EndlessHighway);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas => Scene.FindWithTag("UI")!;
    public SceneObject At(int panel, int child) => Canvas.GetChild(panel).GetChild(child);
    public SceneObject Loading => Canvas.GetChild(4);
    public SceneObject Controls => Scene.FindWithTag("Player")!;
    public FollowCamera Camera => Scene.FindWithTag("MainCamera")!.GetComponent<FollowCamera>()!;
    public EndlessRoad Road => Scene.FindFirst<EndlessRoad>()!;
    public SceneObject Car => Scene.FindWithTag("Car")!;
    public float TimeScale => Host.Runtime.Clock.Scale;

    public void Press(int panel, int child) => Host.Press(At(panel, child));

    /// <summary>Moves the car along its lane to <paramref name="z"/>, keeping its speed, and lets a frame pass.</summary>
    public void MoveCarTo(float z)
    {
        var body = Car.GetComponent<RigidBody>()!;
        body.Teleport(EndlessRoad.LanePoint(z, 1) + new Vector3(0f, 0.4f, 0f), Transform.Yaw(EndlessRoad.YawAt(z)), keepVelocity: true);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
