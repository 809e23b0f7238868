/*
 * Runs two spinning components, each on a lone object in a headless host, and reads the object's
 * heading after a known number of frames. Stand builds and starts that one-object scene; each test
 * then steps it and compares YawDegrees with the turn expected from those frames.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Game.Play.Motion;

namespace GateRally.Game.Tests.Play;

/// <summary>The display stands turn per frame, whatever the time scale; a drag adds its own turn.</summary>
public class SpinnerTests
{
    private static (HeadlessHost Host, SceneObject Stand) Stand(Action<SceneObject> add)
    {
        // Filled in by the recipe when the scene is built, so it is null until Start has run.
        SceneObject? stand = null;
        var scenes = new SceneList().Add(0, "Stand", new DelegateRecipe(s =>
        {
            stand = s.CreateObject("Stand");
            add(stand);
        }));
        var host = new HeadlessHost(scenes).Start(0);
        return (host, stand!);
    }

    private static float YawDegrees(SceneObject o)
    {
        var f = o.Transform.Forward;
        // The heading is measured from +Z towards +X. Atan2 gives -180 to 180, and adding 360
        // before the remainder turns -90 into 270.
        var deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return (deg + 360f) % 360f;
    }

    [Fact]
    public void Rotate_TurnsPerFrame_EvenWhilePaused()
    {
        var (host, stand) = Stand(o => o.AddComponent(new Rotate { rotatespeed = 2f }));
        using var _ = host;
        host.Runtime.Clock.Scale = 0f;
        // Ten frames at 2 degrees each make 20; a turn scaled by game time would leave 0.
        host.Step(10);
        Assert.Equal(20f, YawDegrees(stand), 2);
    }

    [Theory]
    [InlineData(TouchPhase.Moved, 10f, 4f + 0.05f)]       // a 10 px drag turns 4 degrees, plus the constant turn
    [InlineData(TouchPhase.Stationary, 10f, 0.05f)]       // a finger held still: only the constant turn
    [InlineData(TouchPhase.Began, 10f, 0.05f)]
    public void TouchRotate_TurnsByTheDrag_OnlyWhileMoving(TouchPhase phase, float dragX, float expected)
    {
        var (host, stand) = Stand(o => o.AddComponent(new TouchRotate()));
        using var _ = host;
        host.Input.SetTouches([new Touch(0, new Vector2(600, 300), new Vector2(dragX, 0), phase)]);
        host.Step();
        Assert.Equal(expected, YawDegrees(stand), 3);
    }
}
