/*
 * Checks how a palette and an hour combine into a scene's look, and that the game's scenes show
 * the look chosen for them. Two tests call Looks.At directly on a fresh SceneLook and compare sun,
 * ambient light and fog. The third starts real scenes headless, works out the expected look with
 * the same Looks.At, and compares it with what the running scene holds. Palettes travel as names,
 * which Palette turns back into objects inside the test.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.World;

namespace GateRally.Game.Tests.World;

/// <summary>The hour of every map: palettes turned to a time of day, and the one choice of which map is played when.</summary>
public class LooksTests
{
    /// <summary>
    /// Crosses five palette names with the values of TimeOfDay, so an hour added to the enum is
    /// tested without a change here. Only the names are yielded. Each needs its own arm in Palette,
    /// since a name unknown there falls through to the forest palette.
    /// </summary>
    public static IEnumerable<object[]> PalettesAndTimes()
    {
        var palettes = new (string Name, SkyPalette Palette)[]
        {
            ("city", Looks.City), ("sand", Looks.Sand), ("desert mode", ModeTheme.Desert.Palette),
            ("snow mode", ModeTheme.Snow.Palette), ("forest mode", ModeTheme.Forest.Palette),
        };
        foreach (var (name, _) in palettes)
            foreach (var time in Enum.GetValues<TimeOfDay>())
                yield return [name, time];
    }

    private static SkyPalette Palette(string name) => name switch
    {
        "city" => Looks.City,
        "sand" => Looks.Sand,
        "desert mode" => ModeTheme.Desert.Palette,
        "snow mode" => ModeTheme.Snow.Palette,
        _ => ModeTheme.Forest.Palette,
    };

    /// <summary>
    /// The weights sum to 1, so a grey of 200 gives 200 and results stay on the scale of the colour
    /// channels.
    /// </summary>
    private static float Brightness(Colour c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Theory]
    [MemberData(nameof(PalettesAndTimes))]
    public void EveryHour_HasASunHighEnoughToCastShadows_AndAmbientNoDarkerThanEvening(string palette, TimeOfDay time)
    {
        var look = Looks.At(new SceneLook(), Palette(palette), time);
        // Looks.Dusk takes a Scene, so an empty one is started just to obtain the evening's
        // ambient light as the yardstick.
        using var reference = new HeadlessHost(new SceneList().Add(0, "Reference", _ => { })).Start(0);
        var evening = Looks.Dusk(reference.Scene);

        // The renderer draws sun shadows only from about 7° up; every hour of play has them.
        Assert.True(-look.SunDirection.Y >= 0.15f, $"{palette} {time}: the sun stands {-look.SunDirection.Y:0.00} up");
        // Unit length is what lets -Y be read as the sine of the sun's height: 0.15 is about 8.6°.
        Assert.Equal(1f, look.SunDirection.Length(), 4);
        // Shaded gates, hazards and cars stay readable: the light in the shade never falls below the evening's.
        Assert.True(Brightness(look.Ambient) >= Brightness(evening.Ambient) - 1f, $"{palette} {time}: ambient {look.Ambient} is darker than the evening's {evening.Ambient}");
        Assert.True(look.FogDensity > 0f);
    }

    [Theory]
    [InlineData("city")]
    [InlineData("sand")]
    [InlineData("snow mode")]
    public void Noon_IsThePaletteItself_AndTheSunWarmsAndSinksTowardsDusk(string palette)
    {
        var p = Palette(palette);
        var noon = Looks.At(new SceneLook(), p, TimeOfDay.Noon);
        var afternoon = Looks.At(new SceneLook(), p, TimeOfDay.Afternoon);
        var dusk = Looks.At(new SceneLook(), p, TimeOfDay.Dusk);

        Assert.Equal((p.Sun, p.Ambient, p.SkyTop, p.Horizon, p.Fog), (noon.SunColour, noon.Ambient, noon.SkyTop, noon.SkyHorizon, noon.FogDensity));
        Assert.True(-noon.SunDirection.Y > -afternoon.SunDirection.Y && -afternoon.SunDirection.Y > -dusk.SunDirection.Y, "the sun sinks");
        // Red minus blue grows as light turns orange. Afternoon may equal noon in warmth, but dusk
        // must exceed both.
        float Warmth(Colour c) => c.R - c.B;
        Assert.True(Warmth(dusk.SunColour) > Warmth(afternoon.SunColour) && Warmth(afternoon.SunColour) >= Warmth(noon.SunColour), "the sunlight warms");
        Assert.True(dusk.FogDensity > noon.FogDensity, "evening haze is denser");
    }

    [Theory]
    [InlineData(GameScenes.EndlessHighway, "1")]
    [InlineData(GameScenes.EndlessHighway, "2")]
    [InlineData(GameScenes.EndlessHighway, "3")]
    [InlineData(GameScenes.FreeDrive, "1")]
    [InlineData(GameScenes.DesertDrive, "1")]
    [InlineData(GameScenes.StuntMode, "1")]
    public void Maps_TakeTheirHourFromTheOneChoice(int scene, string level)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        // Settings and level go in before Start, so they are in place when the scene is built.
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Store.SetString(PrefKeys.Level, level);
        using var started = host.Start(scene);
        host.Step(2);

        // For the endless highway, levels 1, 2 and 3 become palette indices 0, 1 and 2.
        var (palette, time) = scene switch
        {
            GameScenes.EndlessHighway => (SkyChoice.ForEndless((int.Parse(level) - 1) % 3), SkyChoice.Endless),
            GameScenes.FreeDrive => (Looks.City, SkyChoice.FreeDrive),
            GameScenes.DesertDrive => (Looks.Sand, SkyChoice.DesertDrive),
            _ => (Looks.City, SkyChoice.StuntPark),
        };
        var want = Looks.At(new SceneLook(), palette, time);
        var got = host.Scene.Look;
        Assert.Equal((want.SunDirection, want.SunColour, want.SkyHorizon, want.Ambient), (got.SunDirection, got.SunColour, got.SkyHorizon, got.Ambient));
        // The comparison above would follow SkyChoice.Endless to whatever hour it held; this pins
        // that hour to dusk.
        if (scene == GameScenes.EndlessHighway)
            Assert.Equal(TimeOfDay.Dusk, SkyChoice.Endless);
    }
}
