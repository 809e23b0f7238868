using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// Course pieces for the vehicle rules, all in level 1, each far from the others along -X so the vehicle
/// touches one at a time: three gates, a finish that opens after them, and one piece per contact tag.
/// </summary>
public static class RuleCourse
{
    public static Vector3 Gate(int i) => new(-20f - 20f * i, 0f, 0f);
    public static readonly Vector3 FinishTrigger = new(-120f, 0f, 0f);
    public static readonly Vector3 FinishWall = new(-160f, 0f, 0f);
    public static readonly Vector3 Enemy = new(-200f, 0f, 0f);
    public static readonly Vector3 LowerFinish = new(-240f, 0f, 0f);
    public static readonly Vector3 Hardle = new(-280f, 0f, 0f);
    public static readonly Vector3 OddGate = new(-320f, 0f, 0f);

    /// <summary>Gates "0", "1", "2", a gate named "A", and a finish trigger whose collider starts off, in one level.</summary>
    public static Action<Scene, LevelScene> GatesIn(int levelNumber) => (scene, level) => Gates(scene, level.LevelObjects[levelNumber - 1]);

    private static void Gates(Scene scene, SceneObject course)
    {
        for (var i = 0; i < 3; i++)
        {
            var gate = scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), course);
            LevelScene.TriggerBox(scene, "Arch", "CheckPoint", Gate(i), gate);
        }

        var odd = scene.CreateObject("A", course);
        LevelScene.TriggerBox(scene, "Arch", "CheckPoint", OddGate, odd);

        var finish = LevelScene.TriggerBox(scene, "Finish", "Finish", FinishTrigger, course);
        finish.GetComponent<BoxCollider>()!.Enabled = false;
    }

    /// <summary>
    /// A finish to drive into, a finish to crash into, and the three fail contacts, outside the level objects
    /// so that they are there whichever level is played.
    /// </summary>
    public static void Outcomes(Scene scene, LevelScene level)
    {
        LevelScene.TriggerBox(scene, "FinishLine", "Finish", FinishTrigger);
        LevelScene.SolidBox(scene, "FinishWall", "Finish", FinishWall);
        LevelScene.TriggerBox(scene, "Enemy", "Enemy", Enemy);
        LevelScene.TriggerBox(scene, "FailZone", "finish", LowerFinish);
        LevelScene.SolidBox(scene, "Hurdle", "Hardle", Hardle);
    }
}
