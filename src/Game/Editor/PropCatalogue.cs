using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

/// <summary>
/// What the editor's prop tool places: one entry per kind of the game's catalogue (<see cref="LevelLoader.PropKinds"/>),
/// each with the sizes a new one starts with, all inside the loader's bounds.
/// </summary>
public static class PropCatalogue
{
    /// <summary>The kinds in the order the prop tool cycles through them, with the caption it shows.</summary>
    public static readonly IReadOnlyList<(string Kind, string Caption)> Kinds =
    [
        ("coin", "Coin"), ("hurdle", "Hurdle"), ("tollPlaza", "Toll plaza"), ("traffic", "Traffic"), ("water", "Water"),
        ("jump", "Jump"), ("platform", "Ramp platform"), ("hazard", "Sweeper"), ("cliff", "Cliff"), ("arrow", "Arrow sign"),
        ("arrivals", "Arrivals hall"), ("endScreen", "Big screen"), ("effect", "Effect zone"),
    ];

    /// <summary>A new prop of <paramref name="kind"/> at <paramref name="at"/> metres along the road, <paramref name="offset"/> to its right.</summary>
    public static PropEntry Make(string kind, float at, float offset) => kind switch
    {
        "hurdle" => new PropEntry { Kind = kind, At = at, Offset = offset, Shape = "cone" },
        "water" => new PropEntry { Kind = kind, At = at, Offset = offset, Length = 30f, Width = 16f },
        "cliff" => new PropEntry { Kind = kind, At = at, Offset = offset, Length = 60f },
        "jump" => new PropEntry { Kind = kind, At = at, Offset = 0f, Length = 9f, Height = 1.2f, Gap = 4f },
        "platform" => new PropEntry { Kind = kind, At = at, Offset = 0f, Length = 30f, Height = 1f },
        "hazard" => new PropEntry { Kind = kind, At = at, Offset = offset, Style = "slide", Sweep = 4f, Period = 3.5f },
        "tollPlaza" => new PropEntry { Kind = kind, At = at, Offset = 0f, Style = "single", Length = 70f },
        // The trigger at the prop; its two cars drive lanes either side from 10 m on, the path the tool shows.
        "traffic" => new PropEntry
        {
            Kind = kind, At = at, Offset = 0f, Style = "pair",
            Cars =
            [
                new TrafficCarEntry { From = at + 10f, To = at + 120f, Offset = 14f, Speed = 10f },
                new TrafficCarEntry { From = at + 20f, To = at + 120f, Offset = -14f, Speed = 11f },
            ],
        },
        _ => new PropEntry { Kind = kind, At = at, Offset = offset },
    };

    public static string CaptionOf(string kind)
    {
        foreach (var (k, caption) in Kinds)
            if (k == kind)
                return caption;
        return kind;
    }
}
