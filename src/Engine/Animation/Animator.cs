using System.Numerics;

namespace GateRally.Engine.Animation;

/// <summary>One pose of an animated object, relative to its parent.</summary>
public readonly record struct Keyframe(float Time, Vector3 Position, Quaternion Rotation)
{
    public static Keyframe At(float time, Vector3 position, float yawDegrees = 0f) =>
        new(time, position, Transform.Yaw(yawDegrees));
}

/// <summary>
/// Plays keyframed motion on its object while enabled (traffic driving a route, a toll barrier lifting).
/// Named triggers switch between clips; a trigger with no clip of that name is only recorded. Advances in
/// fixed steps so moving colliders stay in step with physics.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> clips = new();
    private List<string> triggers = new();
    private AnimationClip? playing;

    /// <summary>Seconds into the playing clip.</summary>
    public float PlayTime { get; private set; }

    public float Speed { get; set; } = 1f;
    public IReadOnlyList<string> TriggersSet => triggers;
    public string? PlayingClip => playing?.Name;

    /// <summary>Adds a clip; the first one added plays when the animator is enabled.</summary>
    public Animator AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        playing ??= clip;
        return this;
    }

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        if (clips.TryGetValue(name, out var clip))
        {
            playing = clip;
            PlayTime = 0f;
        }
    }

    /// <summary>A copy shares the (immutable) clips but not the template's clip table or trigger record.</summary>
    protected internal override void PrepareClone(Component template)
    {
        clips = new Dictionary<string, AnimationClip>(clips);
        triggers = new List<string>(triggers);
    }

    protected internal override void FixedTick()
    {
        if (playing is null || playing.Keys.Count == 0)
            return;
        PlayTime += GameClock.FixedDelta * Speed;
        var duration = playing.Duration;
        var t = PlayTime;
        if (playing.Loop && duration > 0f)
            t %= duration;
        else if (t > duration)
            t = duration;
        var (pos, rot) = playing.Sample(t);
        Transform.LocalPosition = pos;
        Transform.LocalRotation = rot;
    }
}

/// <summary>A named list of keyframes, played once or in a loop.</summary>
public sealed class AnimationClip(string name, bool loop, IReadOnlyList<Keyframe> keys)
{
    public string Name { get; } = name;
    public bool Loop { get; } = loop;
    public IReadOnlyList<Keyframe> Keys { get; } = keys;
    public float Duration => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public (Vector3 Position, Quaternion Rotation) Sample(float t)
    {
        if (t <= Keys[0].Time)
            return (Keys[0].Position, Keys[0].Rotation);
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t > b.Time)
                continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var f = span > 0f ? (t - a.Time) / span : 1f;
            return (Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
        }

        return (Keys[^1].Position, Keys[^1].Rotation);
    }
}
