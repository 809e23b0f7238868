namespace GateRally.Desktop.Rendering;

/// <summary>
/// How much the 3D view spends on light. Low is the plain look (no sun shadow map); High adds the sun's
/// shadows of cars and nearby props. Everything else of the light (contact shadows, baked occlusion, the
/// sky of the hour) costs nothing per frame and is drawn at both.
/// </summary>
public enum RenderQuality
{
    Low = 0,
    High = 1,
}

/// <summary>The one place the quality a window starts with is chosen.</summary>
public static class RenderQualities
{
    public const RenderQuality Default = RenderQuality.High;

    /// <summary>Reads "low" or "high" (any case); false for anything else.</summary>
    public static bool TryParse(string text, out RenderQuality quality)
    {
        switch (text.ToLowerInvariant())
        {
            case "low":
                quality = RenderQuality.Low;
                return true;
            case "high":
                quality = RenderQuality.High;
                return true;
            default:
                quality = Default;
                return false;
        }
    }
}
