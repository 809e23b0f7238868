using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Editor;

public enum EditorView
{
    /// <summary>Straight down on the ground, north (+Z) up: where laying out is easiest.</summary>
    Top,

    /// <summary>A camera flown freely about the level: to see it as a driver will.</summary>
    Free,
}

/// <summary>
/// The editor's camera and the way back from the screen to the ground: a pointer position becomes a ray
/// through the same perspective the renderer draws with, met with the ground plane. Moved only by the
/// editor's input, so it stands still (and writes nothing) while nothing is touched.
/// </summary>
public sealed class EditorCamera : Component
{
    public const float MinHeight = 20f, MaxHeight = 1500f;
    private const float MinPitch = 5f, MaxPitch = 89f;

    private EditorView view = EditorView.Top;

    public CameraView Lens { get; set; } = null!;

    public EditorView View
    {
        get => view;
        set
        {
            view = value;
            Place();
        }
    }

    /// <summary>Top view: the ground point in the middle of the screen, metres (x, z), and the camera's height.</summary>
    public Vector2 Centre { get; private set; }

    public float Height { get; private set; } = 260f;

    /// <summary>Free view: where the camera is and which way it looks (degrees about +Y and below the horizon).</summary>
    public Vector3 Eye { get; private set; } = new(0f, 60f, -80f);

    public float Yaw { get; private set; }
    public float Pitch { get; private set; } = 30f;

    /// <summary>Bumped by every move, so views that depend on the camera (the pick radius) know.</summary>
    public int Version { get; private set; }

    protected override void Created() => Place();

    /// <summary>The top view over <paramref name="centre"/> from <paramref name="height"/> metres.</summary>
    public void LookDownAt(Vector2 centre, float height)
    {
        Centre = centre;
        Height = Math.Clamp(height, MinHeight, MaxHeight);
        Place();
    }

    /// <summary>The free view from <paramref name="eye"/>, turned <paramref name="yaw"/> and tipped <paramref name="pitch"/> degrees down.</summary>
    public void LookFrom(Vector3 eye, float yaw, float pitch)
    {
        Eye = eye with { Y = Math.Clamp(eye.Y, 2f, MaxHeight) };
        Yaw = yaw % 360f;
        Pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        Place();
    }

    /// <summary>Pans by <paramref name="metres"/> on the ground (top view) or flies (free view: x right, y forward).</summary>
    public void Pan(Vector2 metres)
    {
        if (view == EditorView.Top)
        {
            // Screen right is -X in the game's world (a transform's Right), screen up is +Z.
            LookDownAt(Centre + new Vector2(-metres.X, metres.Y), Height);
            return;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Yaw(Yaw));
        var right = new Vector3(-forward.Z, 0f, forward.X);
        LookFrom(Eye + right * metres.X + forward * metres.Y, Yaw, Pitch);
    }

    /// <summary>Wheel or keys: closer for positive <paramref name="notches"/>.</summary>
    public void Zoom(float notches)
    {
        var factor = MathF.Pow(0.85f, notches);
        if (view == EditorView.Top)
            LookDownAt(Centre, Height * factor);
        else
            LookFrom(Eye + Forward * (1f - factor) * MathF.Max(Eye.Y, 10f) * 2f, Yaw, Pitch);
    }

    public void Turn(float yawDegrees, float pitchDegrees) => LookFrom(Eye, Yaw + yawDegrees, Pitch + pitchDegrees);

    /// <summary>The free view placed to look at what the top view showed, from the south-west and above.</summary>
    public void FreeOver(Vector2 centre, float height)
    {
        var target = new Vector3(centre.X, 0f, centre.Y);
        var pitch = 38f;
        var back = height * 0.55f;
        var eye = target + new Vector3(0f, back * MathF.Tan(pitch * MathF.PI / 180f), -back);
        LookFrom(eye, 0f, pitch);
    }

    public Vector3 Forward => Transform.Forward;

    /// <summary>
    /// Where the ray through window pixel <paramref name="pointer"/> (window of <paramref name="windowSize"/>)
    /// meets the ground; null when it runs above the horizon.
    /// </summary>
    public Vector2? Ground(Vector2 pointer, Vector2 windowSize)
    {
        if (!(windowSize.X > 0f) || !(windowSize.Y > 0f))
            return null;
        var t = Transform;
        var tan = MathF.Tan(Math.Clamp(Lens.FieldOfView, 5f, 170f) * MathF.PI / 360f);
        var x = (pointer.X / windowSize.X * 2f - 1f) * tan * windowSize.X / windowSize.Y;
        var y = (1f - pointer.Y / windowSize.Y * 2f) * tan;
        var dir = t.Forward + t.Right * x + t.Up * y;
        var eye = t.Position;
        if (dir.Y > -1e-4f)
            return null;
        var k = -eye.Y / dir.Y;
        return new Vector2(eye.X + dir.X * k, eye.Z + dir.Z * k);
    }

    /// <summary>Where ground point <paramref name="ground"/> shows in a window of <paramref name="windowSize"/>, pixels; null behind the camera.</summary>
    public Vector2? Screen(Vector2 ground, Vector2 windowSize)
    {
        var t = Transform;
        var tan = MathF.Tan(Math.Clamp(Lens.FieldOfView, 5f, 170f) * MathF.PI / 360f);
        var v = new Vector3(ground.X, 0f, ground.Y) - t.Position;
        var depth = Vector3.Dot(v, t.Forward);
        if (depth <= 1e-3f)
            return null;
        var x = Vector3.Dot(v, t.Right) / depth / (tan * windowSize.X / windowSize.Y);
        var y = Vector3.Dot(v, t.Up) / depth / tan;
        return new Vector2((x + 1f) * 0.5f * windowSize.X, (1f - y) * 0.5f * windowSize.Y);
    }

    /// <summary>Metres of ground one window pixel covers near the middle of the screen (for pick radii).</summary>
    public float MetresPerPixel(Vector2 windowSize)
    {
        var tan = MathF.Tan(Math.Clamp(Lens.FieldOfView, 5f, 170f) * MathF.PI / 360f);
        var distance = view == EditorView.Top ? Height : Eye.Y / MathF.Max(0.2f, MathF.Sin(Pitch * MathF.PI / 180f));
        return 2f * tan * distance / MathF.Max(1f, windowSize.Y);
    }

    private void Place()
    {
        if (SceneObject is null)
            return;
        if (view == EditorView.Top)
        {
            Transform.LocalPosition = new Vector3(Centre.X, Height, Centre.Y);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
        else
        {
            Transform.LocalPosition = Eye;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0f);
        }

        Lens.Far = view == EditorView.Top ? Height + 50f : 3000f;
        Version++;
    }
}
