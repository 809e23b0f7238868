/*
 * Builds one scripted scene twice in the same process, runs each copy for five simulated seconds
 * and compares the outcomes bit for bit. Pile starts a host and passes the tracked objects back
 * through the caller's list, which Snapshot turns into one string. Each snapshot is taken before
 * its host is disposed, and the second run starts only after the first has ended.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Robustness: the same scripted scene gives the same result (allocation per step is measured by the bench).</summary>
public sealed class DeterminismTests
{
    /// <summary>A stack of tumbling crates, a car pushed through a trigger into them, and a sliding barrier.</summary>
    private static HeadlessHost Pile(List<SceneObject> crates)
    {
        return Run(s =>
        {
            Ground(s);
            for (var i = 0; i < 12; i++)
            {
                // The offsets repeat every three crates in x and every two in z, so the pile is
                // uneven and topples: crate 4 starts at (0.3, 5.0, 0).
                var c = Crate(s, new Vector3(0.3f * (i % 3), 0.6f + 1.1f * i, 0.2f * (i % 2)), $"Crate{i}");
                c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * i, 0.05f * i);
                crates.Add(c);
            }

            Zone(s, new Vector3(-4, 0.5f, 0), new Vector3(1, 2, 4));
            var car = Crate(s, new Vector3(-7, 0.5f, 0), "Car");
            car.Body().Velocity = new Vector3(10, 0, 0);
            car.Body().LinearDrag = 0.2f;
            // Added last, because the test finds the car as first[^1].
            crates.Add(car);
        });
    }

    private static string Snapshot(List<SceneObject> objects)
    {
        var parts = new List<string>();
        foreach (var o in objects)
        {
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            // Raw float bits in hex make a difference in the last bit visible, and even tell 0
            // from -0.
            parts.Add(string.Join(",", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8"))));
            parts.Add($"{o.Log().Triggers.Count}/{o.Log().Collisions.Count}");
        }

        return string.Join(";", parts);
    }

    [Fact]
    public void SameScene_TwiceInOneProcess_EndsBitIdentical()
    {
        var first = new List<SceneObject>();
        var second = new List<SceneObject>();
        string a, b;
        using (var host = Pile(first))
        {
            host.StepSeconds(5f);
            a = Snapshot(first);
        }

        using (var host = Pile(second))
        {
            host.StepSeconds(5f);
            b = Snapshot(second);
        }

        Assert.Equal(a, b);
        // Equal snapshots would prove little if nothing had happened, so the car must have met
        // both the zone and a solid body.
        Assert.True(first[^1].Log().Triggers.Count == 1, "the car went through the zone once");
        Assert.NotEmpty(first[^1].Log().Collisions);
    }
}
