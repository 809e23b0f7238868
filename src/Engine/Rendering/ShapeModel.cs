using System.Numerics;

namespace GateRally.Engine.Rendering;

/// <summary>
/// A generated mesh a <see cref="ShapeView"/> draws in place of its primitive: vehicle bodies and wheels.
/// Immutable; the renderer builds each (model, paint, detail) once and keeps the result for the window.
/// </summary>
public abstract class ShapeModel
{
    /// <summary>For logs and tests.</summary>
    public abstract string Name { get; }

    /// <summary>Levels of detail <see cref="Build"/> takes: 0 is full, higher is coarser (far away).</summary>
    public virtual int DetailLevels => 1;

    /// <summary>The mesh in the object's own space, metres, with <paramref name="paint"/> where the body colour goes.</summary>
    public abstract ModelMesh Build(Colour paint, int detail);

    public override string ToString() => Name;
}

/// <summary>
/// Triangles with a colour per vertex. The colour's alpha says how the vertex is shaded (see the constants),
/// so a single draw carries paint, glass, trim and lamps.
/// </summary>
public sealed class ModelMesh
{
    /// <summary>Alpha of a plain lit surface (trim, tyres, floors).</summary>
    public const byte Matte = 255;

    /// <summary>Alpha of glossy paint: a highlight that follows the sun.</summary>
    public const byte Paint = 200;

    /// <summary>Alpha of glass: a tighter, stronger highlight and a sheen of sky at grazing angles.</summary>
    public const byte Glass = 140;

    /// <summary>Alpha of a glowing, unlit surface (lamps).</summary>
    public const byte Glow = 0;

    public ModelMesh(Vector3[] positions, Vector3[] normals, Colour[] colours, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colours.Length)
            throw new ArgumentException("one normal and one colour per position");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices come in triangles", nameof(indices));
        Positions = positions;
        Normals = normals;
        Colours = colours;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Min = positions.Length > 0 ? min : Vector3.Zero;
        Max = positions.Length > 0 ? max : Vector3.Zero;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Colour[] Colours { get; }

    /// <summary>Three per triangle, counter-clockwise seen from outside.</summary>
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bounds of every vertex, metres, in the object's space.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
}
