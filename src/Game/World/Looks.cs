using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.World;

/// <summary>Ready-made scene looks: sun, ambient light, sky and fog for a kind of map. Each returns the look it set.</summary>
public static class Looks
{
    /// <summary>A clear midday: high warm-white sun from behind-left of +Z, blue sky, light haze.</summary>
    public static SceneLook Day(Scene scene) => Apply(scene.Look,
        sun: new Vector3(-0.45f, -1f, 0.35f), sunColour: new Colour(255, 246, 228), ambient: new Colour(104, 112, 130),
        skyTop: new Colour(62, 126, 206), horizon: new Colour(192, 216, 236), fog: 0.0032f);

    /// <summary>Hot and bright: a near-overhead yellow sun, washed-out sky, sandy haze.</summary>
    public static SceneLook Desert(Scene scene) => Apply(scene.Look,
        sun: new Vector3(-0.3f, -1f, 0.2f), sunColour: new Colour(255, 236, 200), ambient: new Colour(128, 112, 96),
        skyTop: new Colour(96, 150, 206), horizon: new Colour(232, 210, 170), fog: 0.0026f);

    /// <summary>Evening: a low orange sun, violet sky and a denser, warm fog.</summary>
    public static SceneLook Dusk(Scene scene) => Apply(scene.Look,
        sun: new Vector3(-0.85f, -0.4f, 0.35f), sunColour: new Colour(255, 168, 110), ambient: new Colour(84, 76, 110),
        skyTop: new Colour(44, 52, 112), horizon: new Colour(236, 142, 96), fog: 0.0045f);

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
