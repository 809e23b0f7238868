using System.Numerics;

namespace GateRally.Engine;

/// <summary>How a scene is lit and coloured: sun, ambient light, fog and sky. The desktop renderer reads it.</summary>
public sealed class SceneLook
{
    /// <summary>Direction the sunlight travels (pointing away from the sun), normalised by the renderer.</summary>
    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);
    public Colour SunColour { get; set; } = new(255, 244, 224);
    public Colour Ambient { get; set; } = new(96, 104, 120);
    public Colour SkyTop { get; set; } = new(70, 130, 200);
    public Colour SkyHorizon { get; set; } = new(190, 215, 235);

    /// <summary>Clouds painted in the sky, and a ring of hill and mountain silhouettes on the horizon, so the
    /// world does not end at an empty plain. Indoor or abstract scenes turn them off.</summary>
    public bool Clouds { get; set; } = true;
    public bool DistantHills { get; set; } = true;

    /// <summary>Distance fog; 0 turns it off. Exponential-squared density per metre.</summary>
    public float FogDensity { get; set; } = 0.004f;
}
