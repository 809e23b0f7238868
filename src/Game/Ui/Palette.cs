using GateRally.Engine;

namespace GateRally.Game.Ui;

/// <summary>
/// The colours that carry meaning in play: gates, the finish, hazards and the HUD's accents. One per runtime;
/// the Display tab switches it to a set that stays apart for red-green colour blindness (blue, orange, yellow,
/// vermilion and sky blue in place of red against green). Course builders and the HUD read it when they build.
/// </summary>
public sealed class Palette
{
    public static Palette Of(GameRuntime runtime) => runtime.Services.Get<Palette>();

    public bool ColourBlindSafe { get; set; }

    /// <summary>The colour-blind set's colour where that set is chosen, else the builder's own look.</summary>
    public Colour Pick(Func<Palette, Colour> safe, Colour normal) => ColourBlindSafe ? safe(this) : normal;

    /// <summary>The gate to drive through next, and the ones after it.</summary>
    public Colour Gate => ColourBlindSafe ? new Colour(0, 114, 178) : new Colour(46, 200, 90);
    public Colour LaterGate => ColourBlindSafe ? new Colour(86, 180, 233) : new Colour(240, 200, 60);

    /// <summary>The finish once it is open.</summary>
    public Colour Finish => ColourBlindSafe ? new Colour(240, 228, 66) : new Colour(255, 255, 255);

    /// <summary>Hurdles, traffic warnings and fail zones.</summary>
    public Colour Hazard => ColourBlindSafe ? new Colour(230, 159, 0) : new Colour(220, 50, 40);

    /// <summary>HUD accents: good news (gates left, coins), bad news (time running out, fail).</summary>
    public Colour HudGood => ColourBlindSafe ? new Colour(0, 114, 178) : UiKit.Good;
    public Colour HudBad => ColourBlindSafe ? new Colour(213, 94, 0) : UiKit.Bad;
    public Colour HudAccent => ColourBlindSafe ? new Colour(240, 228, 66) : UiKit.TitleColour;
}
