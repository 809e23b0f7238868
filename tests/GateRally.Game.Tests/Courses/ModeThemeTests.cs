/*
 * Starts a course with the mode and level already in the store and compares the scene with colours
 * worked out apart from it. Course sets the fixture settings and prefs before Start, so they are
 * in place when the scene loads, and returns a running host that the caller must dispose. Expected
 * builds the look from a palette and a time of day on a blank SceneLook, so nothing from the scene
 * under test leaks into it.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Courses;

/// <summary>A themed mode bought in the career menu dresses the stunt course; any other mode keeps each level's look.</summary>
public sealed class ModeThemeTests
{
    private static HeadlessHost Course(int index, string? mode, string level = "1")
    {
        var host = new HeadlessHost(GameSceneList.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        // With null the key is left unwritten, which is the state of a player who has never picked
        // a mode.
        if (mode is not null)
            host.Store.SetString("Mode", mode);
        host.Store.SetString(PrefKeys.Level, level);
        host.Start(index);
        host.Step(2);
        return host;
    }

    private static SceneLook Expected(SkyPalette palette, TimeOfDay time) => Looks.At(new SceneLook(), palette, time);

    private static Colour GroundOf(Scene scene) => scene.Objects.First(o => o.Name == "Ground").GetComponent<ShapeView>()!.Colour;

    [Theory]
    [InlineData("Desert")]
    [InlineData("Snow")]
    [InlineData("Forest")]
    public void ThemedMode_GivesTheStuntCourseItsSkyGroundAndTrees(string mode)
    {
        var theme = ModeTheme.For(mode)!;
        using var plain = Course(GameScenes.StuntCourse, null, "12");
        using var host = Course(GameScenes.StuntCourse, mode, "12"); // a dusk level: its own look would differ

        // The theme replaces the palette only; the time of day stays that of level 12, dusk.
        var want = Expected(theme.Palette, TimeOfDay.Dusk);
        Assert.Equal((want.SkyTop, want.SkyHorizon, want.FogDensity), (host.Scene.Look.SkyTop, host.Scene.Look.SkyHorizon, host.Scene.Look.FogDensity));
        Assert.Equal(theme.Ground, GroundOf(host.Scene));
        var hills = host.Scene.Objects.Where(o => o.Name == "Hill tile").ToList();
        // Assert.All passes on an empty list, so without this check a course with no hill tiles
        // would go unnoticed.
        Assert.NotEmpty(hills);
        Assert.All(hills, o => Assert.Equal(theme.Ground, o.GetComponent<ShapeView>()!.Colour));
        foreach (var kind in new[] { "Rock", "Cactus" })
        {
            // The same level without a mode gives the colour to differ from, so no exact rock or
            // cactus colour is fixed here.
            var themed = host.Scene.Objects.First(o => o.Name == kind).GetComponent<ShapeView>()!.Colour;
            var own = plain.Scene.Objects.First(o => o.Name == kind).GetComponent<ShapeView>()!.Colour;
            Assert.True(themed != own, $"{kind} takes the theme's colour");
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Career")]
    [InlineData("Endless")]
    [InlineData("desert")] // names are case-sensitive
    public void OtherModes_KeepTheLevelsOwnLook(string? mode)
    {
        using var host = Course(GameScenes.StuntCourse, mode, "12");

        // Sand is the palette expected whenever the mode names no theme, including "desert" in
        // lower case.
        var want = Expected(Looks.Sand, TimeOfDay.Dusk);
        Assert.Equal((want.SkyTop, want.SkyHorizon, want.FogDensity), (host.Scene.Look.SkyTop, host.Scene.Look.SkyHorizon, host.Scene.Look.FogDensity));
    }

    [Fact]
    public void CityCourse_IgnoresTheCareerMode()
    {
        using var host = Course(GameScenes.CityCourse, "Snow");

        Assert.NotEqual(ModeTheme.Snow.Ground, GroundOf(host.Scene));
    }
}
