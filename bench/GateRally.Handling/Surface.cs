using GateRally.Engine;
using GateRally.Vehicles;

namespace GateRally.Handling;

/// <summary>Gives the measuring ground its surface kind.</summary>
internal static class Surface
{
    public static void Mark(SceneObject ground, string surface) =>
        ground.AddComponent(new GroundSurface { Kind = Enum.Parse<SurfaceKind>(surface, ignoreCase: true) });
}
