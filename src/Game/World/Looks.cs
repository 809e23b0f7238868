using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.World;

/// <summary>The hour a map is played at: where the sun stands and how warm its light is.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Afternoon,
    Dusk,
}

/// <summary>
/// The colours of one kind of place under a high sun: sky, haze, ambient and sunlight, and the sun's
/// direction at noon. <see cref="Looks.At"/> turns it to another time of day.
/// </summary>
public sealed record SkyPalette(Vector3 NoonSun, Colour Sun, Colour Ambient, Colour SkyTop, Colour Horizon, float Fog);

/// <summary>Ready-made scene looks: sun, ambient light, sky and fog for a kind of map. Each returns the look it set.</summary>
public static class Looks
{
    /// <summary>A clear midday over the city: high warm-white sun from behind-left of +Z, blue sky, light haze.</summary>
    public static readonly SkyPalette City = new(new Vector3(-0.45f, -1f, 0.35f), new Colour(255, 246, 228), new Colour(104, 112, 130),
        new Colour(62, 126, 206), new Colour(192, 216, 236), 0.0032f);

    /// <summary>Hot and bright: a near-overhead yellow sun, washed-out sky, sandy haze.</summary>
    public static readonly SkyPalette Sand = new(new Vector3(-0.3f, -1f, 0.2f), new Colour(255, 236, 200), new Colour(128, 112, 96),
        new Colour(96, 150, 206), new Colour(232, 210, 170), 0.0026f);

    // Evening's own colours: what a palette turns towards as the sun goes down.
    private static readonly Colour DuskSun = new(255, 168, 110);
    private static readonly Colour DuskAmbient = new(84, 76, 110);
    private static readonly Colour DuskTop = new(44, 52, 112);
    private static readonly Colour DuskHorizon = new(236, 142, 96);

    public static SceneLook Day(Scene scene) => At(scene.Look, City, TimeOfDay.Noon);

    public static SceneLook Desert(Scene scene) => At(scene.Look, Sand, TimeOfDay.Noon);

    /// <summary>Evening: a low orange sun, violet sky and a denser, warm fog.</summary>
    public static SceneLook Dusk(Scene scene) => Apply(scene.Look,
        sun: new Vector3(-0.85f, -0.4f, 0.35f), sunColour: DuskSun, ambient: DuskAmbient,
        skyTop: DuskTop, horizon: DuskHorizon, fog: 0.0045f);

    /// <summary>
    /// A palette at a time of day. Noon is the palette as it stands; morning and afternoon bring the sun lower
    /// (from the east, then the west) and a little warmer; dusk keeps the place's own sky only in part, so a
    /// snowfield at dusk is still paler than the city at dusk. Ambient never falls below the evening's, which
    /// keeps shaded gates and hazards readable.
    /// </summary>
    public static SceneLook At(SceneLook look, SkyPalette p, TimeOfDay time)
    {
        if (time == TimeOfDay.Noon)
            return Apply(look, p.NoonSun, p.Sun, p.Ambient, p.SkyTop, p.Horizon, p.Fog);
        var (elevationDegrees, azimuthDegrees, warmth) = time switch
        {
            TimeOfDay.Morning => (30f, 70f, 0.22f),
            TimeOfDay.Afternoon => (38f, -115f, 0.3f),
            // Low ahead and to the right of a road that runs north (+Z): the endless highway drives into it.
            _ => (10f, -25f, 0.85f),
        };
        var elevation = elevationDegrees * MathF.PI / 180f;
        var azimuth = azimuthDegrees * MathF.PI / 180f;
        // Towards the sun, then flipped: the look keeps the direction the light travels.
        var toSun = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
        return Apply(look, -toSun,
            Colour.Lerp(p.Sun, DuskSun, warmth),
            Colour.Lerp(p.Ambient, DuskAmbient, warmth * 0.7f),
            // The sky overhead keeps its blue until evening; the horizon warms sooner.
            Colour.Lerp(p.SkyTop, DuskTop, warmth * warmth * 0.9f),
            Colour.Lerp(p.Horizon, DuskHorizon, warmth * (0.5f + 0.4f * warmth)),
            p.Fog * (1f + 0.4f * warmth));
    }

    /// <summary>Sets a look's sun, sky and fog at once; the sun direction need not be of unit length.</summary>
    internal static SceneLook Apply(SceneLook look, Vector3 sun, Colour sunColour, Colour ambient, Colour skyTop, Colour horizon, float fog)
    {
        look.SunDirection = Vector3.Normalize(sun);
        look.SunColour = sunColour;
        look.Ambient = ambient;
        look.SkyTop = skyTop;
        look.SkyHorizon = horizon;
        look.FogDensity = fog;
        return look;
    }
}
