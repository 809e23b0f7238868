using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Theatre;

/// <summary>Where an object of the stage stands, relative to its parent.</summary>
public readonly record struct StagePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static StagePose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

    public void ApplyTo(Transform t)
    {
        t.LocalPosition = Position;
        t.LocalRotation = Rotation;
        t.LocalScale = Scale;
    }
}

/// <summary>What a shape looks like, copied out of the replay's game (the model is immutable, so it is shared).</summary>
public readonly record struct StageShape(ShapeKind Kind, Vector3 Size, Vector3 Centre, Colour Colour, bool BlobShadow, bool Emissive,
                                         ShapeModel? Model, bool Enabled)
{
    public static StageShape Of(ShapeView s) => new(s.Kind, s.Size, s.Centre, s.Colour, s.BlobShadow, s.Emissive, s.Model, s.Enabled);

    public void ApplyTo(ShapeView s)
    {
        s.Kind = Kind;
        s.Size = Size;
        s.Centre = Centre;
        s.Colour = Colour;
        s.BlobShadow = BlobShadow;
        s.Emissive = Emissive;
        s.Model = Model;
        s.Enabled = Enabled;
    }
}

/// <summary>
/// One object of the level as the replay's game held it at the start: its parent (an index into the same list,
/// parents first; -1 at the root), name, pose, whether it was active and the shapes it draws (none, one or more).
/// </summary>
public sealed record StageNode(int Parent, string Name, StagePose Pose, bool Active, IReadOnlyList<StageShape> Shapes);
