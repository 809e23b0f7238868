using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Core;

/// <summary>
/// What a stage of the endless highway asks for. The stage is the saved "Level"; the finish lies further away
/// and the road fills up with hurdles, pools and traffic as the stage grows, up to <see cref="HardestStage"/>.
/// </summary>
public sealed record EndlessStage(int Number)
{
    /// <summary>From this stage on the road gets no denser; only the distance keeps growing.</summary>
    public const int HardestStage = 10;

    /// <summary>Metres from the start to the finish of stage 1, and what each further stage adds.</summary>
    public const float FirstDistance = 1000f;

    public const float DistancePerStage = 400f;

    /// <summary>Saved best distance of one run, whole metres.</summary>
    public const string BestKey = "EndlessBest";

    /// <summary>Metres from the start line to this stage's finish.</summary>
    public float FinishDistance => FirstDistance + DistancePerStage * (Number - 1);

    private int Hardness => Math.Clamp(Number, 1, HardestStage);

    /// <summary>Rows of hurdles or pools per 80 m of road.</summary>
    public int HazardRows => Hardness >= 3 ? 2 : 1;

    /// <summary>Chance that a row is there at all.</summary>
    public float RowChance => Math.Min(0.45f + 0.07f * Hardness, 0.95f);

    /// <summary>Chance that a row closes both fast lanes rather than one.</summary>
    public float DoubleChance => Math.Min(0.08f * (Hardness - 1), 0.6f);

    /// <summary>Chance that a blocked lane holds a pool of water rather than a hurdle.</summary>
    public float PoolChance => Hardness >= 2 ? Math.Min(0.1f + 0.04f * Hardness, 0.45f) : 0f;

    /// <summary>Chance per 80 m of road of a traffic car in each slow lane.</summary>
    public float TrafficChance => Math.Min(0.12f + 0.08f * Hardness, 0.85f);

    /// <summary>The stage to play from the saved "Level": text that is not a number, or a number below 1, plays stage 1.</summary>
    public static EndlessStage FromSaved(IPreferenceStore prefs, GameLog? log = null)
    {
        var text = prefs.GetString(PrefKeys.Level, "");
        if (!LevelNumber.TryParse(text, out var n))
        {
            if (text.Length > 0)
                log?.Write($"endless: saved \"Level\" '{text}' is not a number; playing stage 1");
            n = 1;
        }

        return new EndlessStage(Math.Max(n, 1));
    }
}
