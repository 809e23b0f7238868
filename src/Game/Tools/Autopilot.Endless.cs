using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Vehicles;

namespace GateRally.Game.Tools;

public sealed partial class Autopilot
{
    /// <summary>Cruising speed on the highway, m/s, and how far ahead the driver reads the lanes, metres.</summary>
    private const float HighwayCruise = 27f;
    private const float LaneView = 140f;

    /// <summary>Room kept to the back of a car ahead, metres, and beside the car when changing lanes (behind, ahead).</summary>
    private const float FollowGap = 14f;
    private const float BesideBehind = 9f;
    private const float BesideAhead = 10f;

    private EndlessRoad? highway;

    /// <summary>The lane the driver is heading for on the highway, 0..3.</summary>
    public int TargetLane { get; private set; } = 1;

    // The highway is there from the scene's build or not at all: looked for once per scene load.
    private bool highwaySought;

    private bool FindHighway()
    {
        if (highway is { IsAlive: true })
            return true;
        if (highwaySought)
            return false;
        highwaySought = true;
        highway = Scene.FindFirst<EndlessRoad>();
        if (highway is null)
            return false;
        TargetLane = NearestLane(EndlessRoad.OffsetOf(car!.Transform.Position));
        return true;
    }

    private VehicleDriveInput DriveHighway(VehicleDrive vehicle, EndlessRoad road, float dt)
    {
        var t = vehicle.Transform;
        var position = t.Position;
        var z = position.Z;
        Progress = z - EndlessRoad.StartZ;
        var speed = vehicle.ForwardSpeed;
        if (Recover(vehicle, dt, out var recovery))
            return recovery;

        var offset = EndlessRoad.OffsetOf(position);
        var lane = NearestLane(offset);
        TargetLane = ChooseLane(road, z, speed, lane, TargetLane);

        // Stop short of whatever blocks the lane it heads for, or keep behind the car in it; and while the car
        // still straddles other lanes, short of what blocks those too.
        TargetSpeed = SafeSpeed(road, TargetLane, z, FollowGap);
        for (var l = 0; l < EndlessRoad.LaneCount; l++)
        {
            // A crawl is allowed: the car cannot leave a lane sideways without rolling forward.
            if (l != TargetLane && MathF.Abs(EndlessRoad.LaneOffset(l) - offset) < EndlessRoad.LaneWidth * 0.5f + CarHalfWidth)
                TargetSpeed = MathF.Min(TargetSpeed, MathF.Max(SafeSpeed(road, l, z, 4f, alongside: false), ClearAhead(road, l, z, alongside: false).Clear > 3f ? 3f : 0f));
        }

        var steer = SteerInLane(t.Forward, position, speed, TargetLane);
        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            return new VehicleDriveInput(0f, 1f, -steer);
        }

        var error = TargetSpeed - speed;
        float throttle = 0f, brake = 0f;
        if (error > 0f)
            throttle = Math.Clamp(0.35f + error * 0.4f, 0f, 1f);
        else if (error < -1f)
            brake = Math.Clamp(-error * 0.3f, 0f, 1f);
        CheckStuck(vehicle, throttle, speed, dt);
        return new VehicleDriveInput(throttle, brake, steer);
    }

    /// <summary>Half the width the driver keeps clear for its car, metres.</summary>
    private const float CarHalfWidth = 1.2f;

    private static float SafeSpeed(EndlessRoad road, int lane, float z, float gap, bool alongside = true)
    {
        var (clear, lead) = ClearAhead(road, lane, z, alongside);
        var room = MathF.Max(clear - gap, 0f);
        return MathF.Min(HighwayCruise, MathF.Sqrt(lead * lead + 2f * PlannedBraking * room));
    }

    /// <summary>Room in a lane as the driver weighs lanes: a car ahead draws away while we catch it up.</summary>
    private static float Room(EndlessRoad road, int lane, float z)
    {
        var (clear, lead) = ClearAhead(road, lane, z);
        return clear >= LaneView ? LaneView : MathF.Min(clear + lead * 3f, LaneView);
    }

    /// <summary>
    /// Stays in the lane while it is clear far enough; otherwise moves one lane at a time towards the lane with
    /// the most room, and only when the lane beside is free alongside the car.
    /// </summary>
    private static int ChooseLane(EndlessRoad road, float z, float speed, int lane, int target)
    {
        // Finish a change under way while the lane it goes to stays free.
        if (target != lane && Math.Abs(target - lane) == 1 && IsFreeBeside(road, target, z, speed) && ClearAhead(road, target, z).Clear > FollowGap)
            return target;
        var here = Room(road, lane, z);
        if (here >= LaneView)
            return lane;
        var best = lane;
        var bestClear = here;
        for (var step = -1; step <= 1; step += 2)
        {
            var next = lane + step;
            if (next < 0 || next >= EndlessRoad.LaneCount || !IsFreeBeside(road, next, z, speed))
                continue;
            var clear = Room(road, next, z);
            // A lane further on may be better still: count what it would open up.
            var beyond = next + step;
            if (beyond >= 0 && beyond < EndlessRoad.LaneCount)
                clear = MathF.Max(clear, MathF.Min(clear, 40f) + 0.5f * Room(road, beyond, z));
            if (clear > bestClear + 12f)
            {
                best = next;
                bestClear = clear;
            }
        }

        return best;
    }

    /// <summary>
    /// Metres of free lane ahead of <paramref name="z"/> (up to <see cref="LaneView"/>) and the speed of what ends
    /// it. With <paramref name="alongside"/> something beside the car counts as blocking (0 m): the lane cannot be
    /// moved into; without, only what lies ahead of the car's middle counts (the car is already beside the rest).
    /// </summary>
    private static (float Clear, float LeadSpeed) ClearAhead(EndlessRoad road, int lane, float z, bool alongside = true)
    {
        var clear = LaneView;
        var lead = 0f;
        var hazards = road.Hazards;
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.Lane != lane || h.IsGone)
                continue;
            var gap = h.Z - h.HalfLength - z;
            if (gap < (alongside ? -h.HalfLength * 2f - 3f : -0.5f) || gap >= clear)
                continue;
            clear = MathF.Max(gap, 0f);
            lead = h.Speed;
        }

        if (road.FinishZ - z < clear && road.FinishZ > z)
            lead = HighwayCruise; // the finish line is no wall
        return (clear, lead);
    }

    /// <summary>
    /// Nothing beside the car in the lane, and no traffic coming up behind in it that would reach the car
    /// within a few seconds at the speed it is going.
    /// </summary>
    private static bool IsFreeBeside(EndlessRoad road, int lane, float z, float speed)
    {
        var hazards = road.Hazards;
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (h.Lane != lane || h.IsGone)
                continue;
            var behind = BesideBehind + MathF.Max(h.Speed - speed, 0f) * 3f;
            if (h.Z + h.HalfLength > z - behind && h.Z - h.HalfLength < z + BesideAhead)
                return false;
        }

        return true;
    }

    private static int NearestLane(float offset)
    {
        var lane = (int)MathF.Round(offset / EndlessRoad.LaneWidth + (EndlessRoad.LaneCount - 1) * 0.5f);
        return Math.Clamp(lane, 0, EndlessRoad.LaneCount - 1);
    }

    /// <summary>
    /// At speed: the sideways speed across the road that brings the car onto the lane's centre line (at most
    /// <see cref="LaneChangeSpeed"/>), and steer in proportion to how far the car's own sideways speed is from it:
    /// settles onto the lane within about 30 m without swinging past it. Slow: pure pursuit of the lane ahead.
    /// </summary>
    private static float SteerInLane(Vector3 forward, Vector3 position, float speed, int lane)
    {
        if (speed < 2.5f)
        {
            var aim = EndlessRoad.LanePoint(position.Z + 6f, lane);
            return SteerAt(forward, position, aim, MathF.Abs(speed));
        }

        var error = EndlessRoad.LaneOffset(lane) - EndlessRoad.OffsetOf(position);
        // Slow, the car crosses at a steeper angle rather than a lower sideways speed.
        var most = MathF.Min(LaneChangeSpeed, 0.6f * speed);
        var wanted = Math.Clamp(error * 0.9f, -most, most);
        var fwd = new Vector3(forward.X, 0f, forward.Z);
        if (fwd.LengthSquared() < 1e-4f)
            return 0f;
        var across = speed * Vector3.Dot(Vector3.Normalize(fwd), RoutePath.RightOf(EndlessRoad.DirectionAt(position.Z)));
        return Math.Clamp((wanted - across) * 0.09f, -0.6f, 0.6f);
    }

    /// <summary>Fastest the driver moves across the road, m/s.</summary>
    private const float LaneChangeSpeed = 3.5f;

    /// <summary>Pure pursuit to a point: the wheel angle whose arc meets it, as a share of full lock.</summary>
    private static float SteerAt(Vector3 forward, Vector3 position, Vector3 target, float speed)
    {
        var fwd = new Vector3(forward.X, 0f, forward.Z);
        if (fwd.LengthSquared() < 1e-4f)
            return 0f;
        fwd = Vector3.Normalize(fwd);
        var right = RoutePath.RightOf(fwd);
        var to = target - new Vector3(position.X, 0f, position.Z);
        var distance = MathF.Max(to.Length(), 1f);
        var alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        var wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance);
        return ShareOfLock(wheel, speed);
    }
}
