using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>
/// The look a themed mode bought in the career menu gives the stunt course: its sky (at each level's own time of
/// day), the ground,
/// and the colour of the trees. A mode that names no theme leaves every level its own look.
/// </summary>
public sealed record ModeTheme(string Name, Colour Ground, Colour Foliage, Colour Stone, SkyPalette Palette)
{
    /// <summary>The themed modes' names, as the career menu writes them to "Mode".</summary>
    public const string DesertMode = "Desert";

    public const string SnowMode = "Snow";
    public const string ForestMode = "Forest";

    /// <summary>The themed modes in the career menu's order.</summary>
    public static readonly IReadOnlyList<string> ModeNames = [DesertMode, SnowMode, ForestMode];

    public static readonly ModeTheme Desert = new(DesertMode, new Colour(222, 150, 86), new Colour(150, 140, 70), new Colour(170, 84, 48),
        new SkyPalette(new Vector3(-0.3f, -1f, 0.2f), new Colour(255, 214, 160), new Colour(140, 108, 84), new Colour(120, 160, 200), new Colour(244, 190, 130), 0.0042f));

    public static readonly ModeTheme Snow = new(SnowMode, new Colour(232, 238, 246), new Colour(226, 236, 244), new Colour(150, 160, 176),
        new SkyPalette(new Vector3(-0.6f, -0.7f, 0.3f), new Colour(236, 242, 255), new Colour(150, 160, 182), new Colour(128, 150, 178), new Colour(222, 230, 240), 0.0060f));

    public static readonly ModeTheme Forest = new(ForestMode, new Colour(58, 104, 48), new Colour(26, 86, 40), new Colour(92, 102, 84),
        new SkyPalette(new Vector3(-0.5f, -0.9f, 0.4f), new Colour(236, 244, 210), new Colour(78, 100, 84), new Colour(70, 112, 120), new Colour(150, 178, 150), 0.0055f));

    /// <summary>The theme of a saved "Mode", or null when it names none of the three.</summary>
    public static ModeTheme? For(string mode) => mode switch
    {
        DesertMode => Desert,
        SnowMode => Snow,
        ForestMode => Forest,
        _ => null,
    };

    /// <summary>
    /// Tints the scenery towards the theme: rocks and mesas to its stone, cacti and tree crowns (not trunks) to
    /// its foliage; the hills take the theme's ground, so they run on from the floor without a seam.
    /// </summary>
    public void ColourScenery(Scene scene)
    {
        foreach (var o in scene.Objects)
        {
            if (o.Name == "Hill tile" && o.GetComponent<ShapeView>() is { } land)
            {
                land.Colour = Ground;
                continue;
            }

            var (towards, skipFirst) = o.Name switch
            {
                "Rock" or "Mesa" => (Stone, false),
                "Cactus" => (Foliage, false),
                "Tree" => (Foliage, true), // a tree's first shape is its trunk
                _ => (default(Colour?), false),
            };
            if (towards is not { } colour)
                continue;
            foreach (var c in o.Components)
            {
                if (c is not ShapeView shape)
                    continue;
                if (!skipFirst)
                    shape.Colour = Colour.Lerp(shape.Colour, colour, 0.75f);
                skipFirst = false;
            }
        }
    }
}
