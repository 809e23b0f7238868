using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// Swings the arrow object towards the current level's target (the first child of the level object) in the
/// horizontal plane, blending at <see cref="rotateSpeed"/> per second of game time, so it freezes while paused.
/// The level is chosen once, when the scene starts. Sits on its own object: hiding the arrow must not stop it.
/// </summary>
public sealed class WaypointArrow : Component
{
    /// <summary>The arrow whose transform is turned; the object named "WaypointArrow" when the scene has one.</summary>
    public SceneObject? waypointArrow;

    /// <summary>Blend rate per second of scaled time.</summary>
    public float rotateSpeed = 2f;

    public bool show = true;

    /// <summary>Children of "Levels" in child order.</summary>
    public List<SceneObject> Levels = new();

    /// <summary>Index into <see cref="Levels"/> of the level being played.</summary>
    public int ActiveLevel;

    // Set when the chosen level has no target, so the complaint is logged once per scene, not per frame.
    private bool reportedNoTarget;

    protected override void Started()
    {
        var named = Find("WaypointArrow");
        if (named is not null)
            waypointArrow = named;

        Levels.Clear();
        var parent = Find("Levels");
        if (parent is not null)
            Levels.AddRange(parent.Children);

        // The level controller's own reading of the saved level: the one switched on is the one pointed at.
        ActiveLevel = CurrentLevel.Of(Runtime).Played - 1;
    }

    protected override void Tick()
    {
        var arrow = waypointArrow;
        if (arrow is null)
            return;
        if (!show)
        {
            arrow.SetActive(false);
            return;
        }

        var target = Target();
        if (target is null)
        {
            // Nothing to point at (a level number past the course's levels, or a level without a target): an
            // arrow pointing anywhere would mislead, so it stays away.
            arrow.SetActive(false);
            if (!reportedNoTarget)
                Log.Write($"waypoint arrow: level index {ActiveLevel} has no target among {Levels.Count} levels; the arrow is hidden");
            reportedNoTarget = true;
            return;
        }

        arrow.SetActive(true);
        var turned = arrow.Transform;
        var desired = LookRotation(target.Transform.Position - turned.Position);
        var t = Math.Clamp(Clock.Delta * rotateSpeed, 0f, 1f);
        var blend = Quaternion.Lerp(turned.Rotation, desired, t);
        turned.Rotation = Transform.Yaw(YawDegrees(blend));
    }

    private SceneObject? Target()
    {
        if (ActiveLevel < 0 || ActiveLevel >= Levels.Count)
            return null;
        var level = Levels[ActiveLevel];
        return level.ChildCount > 0 ? level.GetChild(0) : null;
    }

    /// <summary>The rotation that turns +Z along <paramref name="forward"/> with world up kept up.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-8f)
            return Quaternion.Identity; // straight up or down: no heading to take
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Heading of a rotation about the vertical axis, degrees 0..360.</summary>
    internal static float YawDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
