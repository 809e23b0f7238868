using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Play;

public static partial class VehicleFleet
{
    /// <summary>
    /// The looks of vehicle <paramref name="index"/> without its physics, controller or sounds: a model for a
    /// showroom, where a body that fell, drove or fought a turntable would spoil the view. Same shapes, same
    /// placement as the drivable vehicle; a new root object, active, origin at road level, nose along +Z.
    /// Call it while a scene is being built.
    /// </summary>
    public static SceneObject BuildDisplay(Scene scene, int index)
    {
        var source = BuildOne(scene, index);
        var model = CopyLooks(scene, source, null);
        // The drivable original was built inactive and so was never created: removing it leaves no trace.
        scene.Destroy(source);
        return model;
    }

    private static SceneObject CopyLooks(Scene scene, SceneObject from, SceneObject? parent)
    {
        var to = scene.CreateObject(from.Name, parent);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
        {
            if (c is ShapeView s)
                to.AddComponent(new ShapeView { Kind = s.Kind, Size = s.Size, Centre = s.Centre, Colour = s.Colour, BlobShadow = s.BlobShadow, Emissive = s.Emissive, Model = s.Model });
        }

        foreach (var child in from.Children)
        {
            // Inactive children (the pick-up glow) are shown only in play.
            if (child.ActiveSelf)
                CopyLooks(scene, child, to);
        }

        return to;
    }
}
