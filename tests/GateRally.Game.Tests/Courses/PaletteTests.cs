/*
 * Loads a city level with the colour-blind palette on or off and collects the colours of the
 * shapes that belong to gates and hurdles. City sets the switch before Start so that it already
 * holds when the level loads.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Ui;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Courses;

/// <summary>The colour-blind palette dresses what carries meaning in a level: gates, hurdles and hazards.</summary>
public class PaletteTests
{
    private static HeadlessHost City(int level, bool colourBlind)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        Palette.Of(host.Runtime).ColourBlindSafe = colourBlind;
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(level));
        host.Start(GameScenes.CityCourse);
        host.Step();
        return host;
    }

    /// <summary>
    /// Inactive shapes are included, so parts hidden at the start are checked too.
    /// </summary>
    private static HashSet<Colour> ColoursUnder(SceneObject root, Func<SceneObject, bool> which)
    {
        var found = new HashSet<Colour>();
        var shapes = new List<ShapeView>();
        root.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var s in shapes)
            if (which(s.SceneObject))
                found.Add(s.Colour);
        return found;
    }

    /// <summary>
    /// Climbs from the shape to the root, looking for an "Arch" whose parent has a whole number for
    /// a name. An arch under "0" counts, one under "Finish" does not.
    /// </summary>
    private static bool InGate(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Name == "Arch" && p.Parent is { } gate && int.TryParse(gate.Name, out _))
                return true;
        return false;
    }

    private static bool OnHurdle(SceneObject o) => o.Tag == "Hardle" || o.Parent?.Tag == "Hardle";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GatesAndHurdles_TakeThePalettesColours(bool colourBlind)
    {
        using var host = City(4, colourBlind);
        var palette = Palette.Of(host.Runtime);
        // Children count from zero, so level 4 is child 3.
        var level = host.Scene.Find("Levels")!.GetChild(3);

        var gates = ColoursUnder(level, InGate);
        Assert.Contains(colourBlind ? palette.Gate : WorldKit.GateGreen, gates);
        Assert.DoesNotContain(colourBlind ? WorldKit.GateGreen : palette.Gate, gates);

        var hurdles = ColoursUnder(level, OnHurdle);
        Assert.NotEmpty(hurdles);
        // This checks both directions: the hazard colour must be there with the palette on and
        // absent with it off.
        Assert.Equal(colourBlind, hurdles.Contains(palette.Hazard));
    }
}
