using System.Numerics;
using GateRally.Engine;

namespace GateRally.Desktop.Rendering;

/// <summary>The lit shader's per-frame uniforms: light, sky and fog from the scene's look, and the eye.</summary>
public readonly record struct FrameUniforms(Vector3 ToSun, Vector3 SunColour, Vector3 Ambient, Vector3 Sky, Vector3 FogColour, float FogDensity, Vector3 Eye)
{
    public static FrameUniforms From(SceneLook look, Vector3 eye)
    {
        var dir = look.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(look.SunDirection) : -Vector3.UnitY;
        return new FrameUniforms(-dir, ColourMath.ToVector(look.SunColour), ColourMath.ToVector(look.Ambient),
            ColourMath.ToVector(look.SkyTop), ColourMath.ToVector(look.SkyHorizon), MathF.Max(0f, look.FogDensity), eye);
    }
}
