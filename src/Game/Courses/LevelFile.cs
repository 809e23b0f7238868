using System.Text.Json.Serialization;

namespace GateRally.Game.Courses;

/// <summary>
/// One level as stored in content/levels/*.json. Distances ("at", "length") are metres along the route from
/// its first point; offsets are metres to the right of the direction of travel (negative: left).
/// Everything is on flat ground (y = 0) except what ramps and platforms raise.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelFile
{
    [JsonPropertyName("level")] public int? Level { get; set; }

    [JsonPropertyName("title")] public string? Title { get; set; }

    /// <summary>Full road width, metres.</summary>
    [JsonPropertyName("roadWidth")] public float? RoadWidth { get; set; }

    [JsonPropertyName("start")] public StartPlacement? Start { get; set; }

    /// <summary>Road centre line, [x, z] pairs in metres.</summary>
    [JsonPropertyName("route")] public List<float[]>? Route { get; set; }

    /// <summary>Checkpoint gates in the order they must be passed, distances along the route.</summary>
    [JsonPropertyName("gates")] public List<float>? Gates { get; set; }

    /// <summary>Distance of the finish along the route; the route's end when left out.</summary>
    [JsonPropertyName("finish")] public float? Finish { get; set; }

    [JsonPropertyName("props")] public List<PropEntry>? Props { get; set; }

    /// <summary>
    /// Levels made in the editor: the [x, z] points the route was drawn through (the road is the smooth curve
    /// through them, which "route" holds). Only the editor reads them; shipped levels have none.
    /// </summary>
    [JsonPropertyName("controlPoints")] public List<float[]>? ControlPoints { get; set; }

    /// <summary>
    /// Seconds a set driver took from the start to the finish, written by the author-times tool (never measured
    /// while playing); the medal times are made from it. Levels without it have no medals.
    /// </summary>
    [JsonPropertyName("authorTime")] public double? AuthorTime { get; set; }

    /// <summary>A player's level: "city" or "stunt", whose look and rules it plays by (city when left out). Shipped levels leave it out.</summary>
    [JsonPropertyName("course")] public string? Course { get; set; }

    /// <summary>A player's level: its countdown in whole seconds (the countdown of its "level" slot when left out).</summary>
    [JsonPropertyName("time")] public int? Time { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StartPlacement
{
    [JsonPropertyName("x")] public float? X { get; set; }

    [JsonPropertyName("z")] public float? Z { get; set; }

    /// <summary>Degrees about +Y; 0 faces +Z, 90 faces +X.</summary>
    [JsonPropertyName("yaw")] public float? Yaw { get; set; }
}

/// <summary>One course object; which fields a kind needs is checked by <see cref="LevelLoader"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PropEntry
{
    [JsonPropertyName("kind")] public string? Kind { get; set; }

    [JsonPropertyName("at")] public float? At { get; set; }

    [JsonPropertyName("offset")] public float Offset { get; set; }

    [JsonPropertyName("length")] public float? Length { get; set; }

    [JsonPropertyName("width")] public float? Width { get; set; }

    [JsonPropertyName("height")] public float? Height { get; set; }

    /// <summary>Jumps: metres of open water between the ramp's lip and the landing.</summary>
    [JsonPropertyName("gap")] public float? Gap { get; set; }

    /// <summary>Hurdles: "box", "cone" or "barrel".</summary>
    [JsonPropertyName("shape")] public string? Shape { get; set; }

    /// <summary>Hazards: "slide" or "spin"; toll plazas: "single" or "double"; traffic: "pair" or "pairWithBox".</summary>
    [JsonPropertyName("style")] public string? Style { get; set; }

    /// <summary>Hazard sweep in metres, or the lap time of moving things in seconds.</summary>
    [JsonPropertyName("sweep")] public float? Sweep { get; set; }

    [JsonPropertyName("period")] public float? Period { get; set; }

    /// <summary>Traffic: the vehicles its trigger starts.</summary>
    [JsonPropertyName("cars")] public List<TrafficCarEntry>? Cars { get; set; }

    /// <summary>Traffic "pairWithBox": where the object it shows stands.</summary>
    [JsonPropertyName("boxAt")] public float? BoxAt { get; set; }

    [JsonPropertyName("boxOffset")] public float? BoxOffset { get; set; }
}

/// <summary>A vehicle that drives a lane beside the route, there and back, once its trigger starts it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TrafficCarEntry
{
    [JsonPropertyName("from")] public float? From { get; set; }

    [JsonPropertyName("to")] public float? To { get; set; }

    [JsonPropertyName("offset")] public float? Offset { get; set; }

    /// <summary>Metres per second along its lane.</summary>
    [JsonPropertyName("speed")] public float? Speed { get; set; }

    /// <summary>"AI" for traffic (the default); "car Tag" or "Effect" for the parade carts that set off the end screen and the effect zone.</summary>
    [JsonPropertyName("tag")] public string? Tag { get; set; }
}
