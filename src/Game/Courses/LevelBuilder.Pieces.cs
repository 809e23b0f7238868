using System.Numerics;
using GateRally.Engine;
using GateRally.Game.World;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

public static partial class LevelBuilder
{
    /// <summary>
    /// An open finish line across a road of <paramref name="roadWidth"/> metres: a trigger zone tagged "Finish"
    /// (switched on), a chequered line on the ground and the white arch with its chequered banner.
    /// </summary>
    public static SceneObject FinishLine(SceneObject parent, string name, Vector3 position, float yaw, float roadWidth)
    {
        var finish = Place(parent, name, position, yaw, Tags.Finish);
        Box(finish, new Vector3(roadWidth + 4f, ZoneHeight, 4f), trigger: true, lift: -1f);
        Checkers(finish, roadWidth, rows: 2, square: 1f, baseY: 0.04f, face: 0f, upright: false);
        var span = roadWidth + 3f;
        var arch = WorldKit.Arch(parent.Scene, finish, Vector3.Zero, 0f, span, FinishColour, height: 6.5f);
        Checkers(arch, span, rows: 2, square: 0.75f, baseY: 6.5f - 1.5f, face: -0.33f, upright: true);
        return finish;
    }
}
