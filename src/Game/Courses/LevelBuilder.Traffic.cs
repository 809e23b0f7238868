using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine;
using GateRally.Game.Play.Props;
using GateRally.Game.World;
using GateRally.Game.World.Bodywork;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

public static partial class LevelBuilder
{
    private static readonly ImmutableArray<Colour> TrafficColours = [new(40, 120, 220), new(220, 220, 225), new(60, 170, 90), new(150, 60, 170)];
    private static readonly Colour TrafficTyre = new(28, 28, 30);

    /// <summary>The fleet's body plans traffic is drawn with: sedan, hatchback, pickup.</summary>
    private static readonly ImmutableArray<int> TrafficPlans = [1, 0, 2];

    private const float TrafficWheelRadius = 0.34f;

    /// <summary>Angle the toll barrier arms lift to, degrees, and how long they take, seconds.</summary>
    private const float ArmLiftDegrees = 82f;
    private const float ArmLiftSeconds = 1.2f;

    private static void BuildTraffic(PropContext c, PropEntry p, float s, string name)
    {
        var zone = Zone(c.Root, name, c.Route.PointAt(s), c.Route.YawAt(s), new Vector3(c.Level.RoadWidth + 4f, ZoneHeight, 3f));
        var cars = new SceneObject[2];
        for (var i = 0; i < 2; i++)
            cars[i] = BuildTrafficCar(c, p.Cars![i], $"{name} car {i + 1}", i);
        if (p.Style == "pairWithBox")
        {
            var box = Place(c.Root, name + " box", c.Route.OffsetPoint(p.BoxAt!.Value, p.BoxOffset ?? c.HalfRoad + 6f), c.Route.YawAt(p.BoxAt.Value));
            // A roadside warning board that goes up once the traffic is moving.
            Shape(box, ShapeKind.Box, new Vector3(4f, 2.5f, 0.3f), new Colour(255, 170, 0), emissive: true, lift: 1f);
            box.SetActive(false);
            var starter = zone.AddComponent<AnimationofCars1>();
            starter.anim1car = cars[0];
            starter.anim2car = cars[1];
            starter.box = box;
        }
        else
        {
            var starter = zone.AddComponent<AnimationofCars>();
            starter.anim1car = cars[0];
            starter.anim2car = cars[1];
        }
    }

    /// <summary>A vehicle that drives its lane there and back in a loop once its animator is enabled.</summary>
    private static SceneObject BuildTrafficCar(PropContext c, TrafficCarEntry entry, string name, int index)
    {
        var from = entry.From!.Value;
        var to = entry.To!.Value;
        var offset = entry.Offset!.Value;
        var speed = entry.Speed!.Value;
        var tag = entry.Tag ?? Tags.Traffic;
        var keys = new List<Keyframe>();
        var t = 0f;
        const float step = 8f;
        var lane = new List<(Vector3 Pos, float Yaw)>();
        for (var d = from; d < to; d += step)
            lane.Add((c.Route.OffsetPoint(d, offset), c.Route.YawAt(d)));
        lane.Add((c.Route.OffsetPoint(to, offset), c.Route.YawAt(to)));
        for (var i = 0; i < lane.Count; i++)
        {
            if (i > 0)
                t += Vector3.Distance(lane[i - 1].Pos, lane[i].Pos) / speed;
            keys.Add(Keyframe.At(t, lane[i].Pos, lane[i].Yaw));
        }

        // Turn round on the spot at the far end, then drive back facing the other way.
        t += 1.5f;
        keys.Add(Keyframe.At(t, lane[^1].Pos, lane[^1].Yaw + 180f));
        for (var i = lane.Count - 2; i >= 0; i--)
        {
            t += Vector3.Distance(lane[i + 1].Pos, lane[i].Pos) / speed;
            keys.Add(Keyframe.At(t, lane[i].Pos, lane[i].Yaw + 180f));
        }

        t += 1.5f;
        keys.Add(Keyframe.At(t, lane[0].Pos, lane[0].Yaw + 360f));

        var car = TrafficCar(c.Root, name, lane[0].Pos, lane[0].Yaw, index, tag);
        var animator = new Animator();
        animator.AddClip(new AnimationClip("Drive", true, keys));
        animator.Enabled = false;
        car.AddComponent(animator);
        if (tag == Tags.Effect)
        {
            // What the effect zone switches on: sparks above the cart.
            var sparks = Place(car, "Sparks", new Vector3(0f, 2.2f, 0f), 0f);
            Shape(sparks, ShapeKind.Sphere, new Vector3(1.4f), new Colour(255, 240, 120), emissive: true);
            sparks.SetActive(false);
            sparks.SetSiblingIndex(0);
        }

        return car;
    }

    /// <summary>
    /// A traffic vehicle: body, cabin, wheels and rear lights inside one solid box, on a kinematic body that
    /// follows whatever moves its object. Tag "AI" is what the player's traffic guard fails on.
    /// </summary>
    public static SceneObject TrafficCar(SceneObject parent, string name, Vector3 position, float yaw, int index, string tag = Tags.Traffic)
    {
        var car = Place(parent, name, position, yaw, tag);
        var size = new Vector3(1.9f, 1.5f, 4.3f);
        var paint = TrafficColours[index % TrafficColours.Length];
        // A modelled body of one of the fleet's everyday shapes, on four modelled wheels; the box below stays
        // the one solid part, as it was.
        var plan = TrafficPlans[index % TrafficPlans.Length];
        car.AddComponent(new ShapeView
        {
            Model = new CarBody($"Traffic body {plan}", BodyPlan.ForFleet(plan), size.X, size.Z, TrafficWheelRadius),
            Size = size,
            Centre = new Vector3(0f, size.Y * 0.5f + 0.3f, 0f),
            Colour = paint,
        });
        var wheel = new WheelModel(TrafficWheelRadius);
        var axle = size.Z * 0.5f - CarBody.WheelInset;
        var track = size.X * 0.5f - WheelModel.HalfWidth - 0.05f;
        foreach (var (side, end) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f)])
        {
            var w = car.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(side * track, TrafficWheelRadius, end * axle);
            // The wheel model's axle is its local Y.
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
            w.AddComponent(new ShapeView { Model = wheel, Size = new Vector3(TrafficWheelRadius * 2f), Colour = TrafficTyre });
        }

        car.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1300f });
        Box(car, size, trigger: false, lift: 0.3f);
        return car;
    }

    private static void BuildTollPlaza(PropContext c, PropEntry p, float s, string name)
    {
        var yaw = c.Route.YawAt(s);
        var half = c.HalfRoad;
        var lead = p.Length ?? 70f;
        var zone = Zone(c.Root, name, c.Route.PointAt(s - lead), c.Route.YawAt(s - lead), new Vector3(c.Level.RoadWidth + 4f, ZoneHeight, 3f));
        for (var side = -1; side <= 1; side += 2)
        {
            var booth = Place(c.Root, $"{name} booth {(side < 0 ? "left" : "right")}", c.Route.OffsetPoint(s, side * (half + 2.5f)), yaw);
            Shape(booth, ShapeKind.Box, new Vector3(3f, 3f, 4f), new Colour(210, 205, 190));
            Box(booth, new Vector3(3f, 3f, 4f), trigger: false);
        }

        if (p.Style == "double")
        {
            var right = BuildArm(c, $"{name} arm right", s, +half, half, +1f);
            var left = BuildArm(c, $"{name} arm left", s, -half, half, -1f);
            var plaza = zone.AddComponent<DoubleToolPlaza>();
            plaza.toolplaza1 = right;
            plaza.toolplaza2 = left;
        }
        else
        {
            var arm = BuildArm(c, name + " arm", s, +half, c.Level.RoadWidth, +1f);
            zone.AddComponent<toolplazasingle>().toolplaza = arm;
        }
    }

    /// <summary>
    /// A barrier arm hinged at the road edge (offset <paramref name="hinge"/>), reaching <paramref name="reach"/>
    /// metres across; its animator's clip swings it up. <paramref name="towards"/> +1 reaches towards the left.
    /// </summary>
    private static SceneObject BuildArm(PropContext c, string name, float s, float hinge, float reach, float towards)
    {
        var yaw = c.Route.YawAt(s);
        var pivot = c.Route.OffsetPoint(s, hinge);
        var arm = Place(c.Root, name, pivot, yaw);
        // Local +X is the road's left; the arm lies along +X (towards > 0) or -X.
        var size = new Vector3(reach, 0.35f, 0.35f);
        var centre = new Vector3(towards * reach * 0.5f, 1.1f, 0f);
        arm.AddComponent(new ShapeView { Kind = ShapeKind.Box, Size = size, Centre = centre, Colour = new Colour(230, 40, 40), Emissive = true });
        arm.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = size, Centre = centre });
        var closed = Transform.Yaw(yaw);
        var open = closed * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, towards * ArmLiftDegrees * MathF.PI / 180f);
        var animator = new Animator();
        animator.AddClip(new AnimationClip("Lift", false, [new Keyframe(0f, pivot, closed), new Keyframe(ArmLiftSeconds, pivot, open)]));
        animator.Enabled = false;
        arm.AddComponent(animator);
        return arm;
    }
}
