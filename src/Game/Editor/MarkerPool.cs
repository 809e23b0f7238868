using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Editor;

/// <summary>
/// Shapes the editor shows the level with, kept and reused from redraw to redraw: a redraw places as many
/// as it needs and hides the rest, so after the first few edits a redraw makes no new objects.
/// </summary>
public sealed class MarkerPool(SceneObject root, string name)
{
    private readonly List<ShapeView> shapes = new();
    private int used;

    public int Used => used;

    /// <summary>Starts a redraw: every shape is free again.</summary>
    public void Begin() => used = 0;

    /// <summary>The next shape, placed at <paramref name="position"/> turned <paramref name="yaw"/> degrees.</summary>
    public ShapeView Place(ShapeKind kind, Vector3 position, float yaw, Vector3 size, Colour colour, bool glow = false)
    {
        if (used == shapes.Count)
        {
            var o = root.CreateChild(name);
            shapes.Add(o.AddComponent(new ShapeView()));
        }

        var s = shapes[used++];
        s.Kind = kind;
        s.Size = size;
        s.Centre = Vector3.Zero;
        s.Colour = colour;
        s.Emissive = glow;
        var t = s.SceneObject.Transform;
        t.LocalPosition = position;
        t.LocalRotation = Transform.Yaw(yaw);
        if (!s.SceneObject.ActiveSelf)
            s.SceneObject.SetActive(true);
        return s;
    }

    /// <summary>Ends a redraw: the shapes not placed this time are hidden.</summary>
    public void End()
    {
        for (var i = used; i < shapes.Count; i++)
            if (shapes[i].SceneObject.ActiveSelf)
                shapes[i].SceneObject.SetActive(false);
    }
}
