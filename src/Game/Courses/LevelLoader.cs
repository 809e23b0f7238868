using System.Globalization;
using System.Numerics;
using GateRally.Engine.Assets;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// Reads level files and checks everything the level builder relies on. Any fault is an
/// <see cref="AssetException"/> whose message starts with the file's path and says what is wrong.
/// </summary>
public static class LevelLoader
{
    // Bounds of a sane level: a course fits in a few kilometres. Beyond them a file is a typo or damage, and
    // loops over the route or its ground would run for ever, or a start at infinity would reach the physics.
    public const float MaxCoordinate = 5_000f;
    public const float MaxRouteLength = 20_000f;
    public const int MaxRoutePoints = 2_000;
    public const int MaxProps = 1_000;
    public const float MaxOffset = 100f;
    public const float MaxYaw = 360f;

    /// <summary>Longest author time, seconds: 100 minutes, the longest run a level keeps as its best.</summary>
    public const double MaxAuthorTime = 6_000;

    public static readonly IReadOnlyList<string> PropKinds =
        ["hurdle", "coin", "water", "cliff", "jump", "platform", "hazard", "traffic", "tollPlaza", "arrivals", "endScreen", "effect", "arrow"];

    /// <summary>Where a level file lives in <paramref name="contentRoot"/> (a runtime's content folder; null: the program's own).</summary>
    public static string PathOf(Course course, int level, string? contentRoot = null) => CourseInfo.LevelFilePath(course, level, contentRoot);

    public static CourseLevel Load(Course course, int level, string? contentRoot = null) => Read(PathOf(course, level, contentRoot), course, level);

    /// <summary>All 15 levels of a course, level 1 first; reports progress 0..1 per file read.</summary>
    public static IReadOnlyList<CourseLevel> LoadCourse(Course course, Action<float>? progress = null, string? contentRoot = null)
    {
        var levels = new List<CourseLevel>(CourseInfo.LevelCount);
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            levels.Add(Load(course, n, contentRoot));
            progress?.Invoke(n / (float)CourseInfo.LevelCount);
        }

        return levels;
    }

    public static CourseLevel Read(string path, Course course, int level)
    {
        var file = Resources.Read<LevelFile>(path);
        return Validate(file, path, course, level, player: false);
    }

    /// <summary>Largest player level file read at all: far above the bounds below, so a huge file is refused unread.</summary>
    public const int MaxPlayerFileBytes = 1024 * 1024;

    /// <summary>Longest title a player's level may have, characters: it must fit its row in the menu.</summary>
    public const int MaxTitleLength = 60;

    /// <summary>Most checkpoint gates a player's level may have.</summary>
    public const int MaxPlayerGates = 100;

    /// <summary>Shortest and longest countdown a player's level may set, seconds.</summary>
    public const int MinPlayerTime = 10;
    public const int MaxPlayerTime = 6_000;

    /// <summary>
    /// A player's level file (the shipped format, with the optional "course" and "time"): the same bounds as a
    /// shipped level, but any number of gates from 1 to <see cref="MaxPlayerGates"/>, and "level" (the course slot
    /// whose place and look it takes, 1 to 15) may be left out (1).
    /// </summary>
    public static CourseLevel ReadPlayerLevel(string path) =>
        ParsePlayerLevel(Engine.Storage.BoundedFile.Read(path, MaxPlayerFileBytes, "level file", out var problem)
                         ?? throw new AssetException($"{path}: {problem}"), path);

    /// <summary>The player level in <paramref name="bytes"/> (read from <paramref name="path"/>, which names it in messages).</summary>
    public static CourseLevel ParsePlayerLevel(ReadOnlySpan<byte> bytes, string path)
    {
        LevelFile? file;
        try
        {
            file = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(bytes, Resources.JsonOptions);
        }
        catch (System.Text.Json.JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            // The reader's first sentence says what is wrong; the rest (its path and byte positions) is for a programmer.
            var what = e.Message.Split(". ", 2)[0].TrimEnd('.');
            throw new AssetException($"{path}: not a level file{where}: {what}", e);
        }

        if (file is null)
            throw new AssetException($"{path}: the file holds no level");
        return Validate(file, path, CourseOf(file, path), file.Level ?? 1, player: true);
    }

    /// <summary>
    /// Writes <paramref name="file"/> to <paramref name="path"/> in the level format, whole or not at all: to a
    /// temporary file beside it, flushed to disk, then renamed over the old one.
    /// </summary>
    public static void Write(LevelFile file, string path)
    {
        var bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(file, WriteOptions);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    private static readonly System.Text.Json.JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private static Course CourseOf(LevelFile file, string path) => file.Course switch
    {
        null or "city" => Course.City,
        "stunt" => Course.Stunt,
        _ => throw new AssetException($"{path}: 'course' is '{file.Course}'; it must be city or stunt"),
    };

    private static CourseLevel Validate(LevelFile f, string path, Course course, int expectedLevel, bool player)
    {
        void Fail(string fault) => throw new AssetException($"{path}: {fault}");

        void Coordinate(float v, string field)
        {
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
                Fail($"{field} is {F(v)} m; coordinates must be {F(-MaxCoordinate)} to {F(MaxCoordinate)} m");
        }

        if ((player ? f.Level ?? 1 : f.Level) is not int number)
            throw Missing(path, "level");
        if (player && number is < 1 or > CourseInfo.LevelCount)
            Fail($"'level' is {number}; a player's level takes the place of a course level 1 to {CourseInfo.LevelCount}");
        if (number != expectedLevel)
            Fail($"'level' is {number} but the file is level {expectedLevel}");
        if (player && f.Title is { Length: > MaxTitleLength })
            Fail($"'title' has {f.Title.Length} characters; a title has at most {MaxTitleLength}");
        if (player && f.Time is int time && time is < MinPlayerTime or > MaxPlayerTime)
            Fail($"'time' is {time} s; a level's countdown is {MinPlayerTime} to {MaxPlayerTime} s");
        if (f.RoadWidth is not float width)
            throw Missing(path, "roadWidth");
        if (!float.IsFinite(width) || width < 8f || width > 20f)
            Fail($"'roadWidth' is {F(width)} m; roads are 8 to 20 m wide");
        if (f.Start is null)
            throw Missing(path, "start");
        if (f.Start.X is not float sx || f.Start.Z is not float sz || f.Start.Yaw is not float yaw)
            throw Missing(path, "start.x, start.z and start.yaw");
        Coordinate(sx, "'start.x'");
        Coordinate(sz, "'start.z'");
        if (!float.IsFinite(yaw) || MathF.Abs(yaw) > MaxYaw)
            Fail($"'start.yaw' is {F(yaw)} degrees; it must be {F(-MaxYaw)} to {F(MaxYaw)}");
        if (f.Route is null)
            throw Missing(path, "route");
        if (f.Route.Count < 2)
            Fail($"'route' has {f.Route.Count} point(s); a route needs at least 2");
        if (f.Route.Count > MaxRoutePoints)
            Fail($"'route' has {f.Route.Count} points; a route has at most {MaxRoutePoints}");
        var points = new List<Vector3>(f.Route.Count);
        var length = 0f;
        for (var i = 0; i < f.Route.Count; i++)
        {
            var p = f.Route[i];
            if (p is null || p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                Fail($"route point {i} must be two numbers [x, z]");
            Coordinate(p![0], $"route point {i} x");
            Coordinate(p[1], $"route point {i} z");
            var v = new Vector3(p[0], 0f, p[1]);
            if (i > 0 && Vector3.Distance(v, points[^1]) < 0.1f)
                Fail($"route point {i} repeats point {i - 1}");
            if (i > 0)
                length += Vector3.Distance(v, points[^1]);
            points.Add(v);
        }

        if (f.ControlPoints is { } drawn)
        {
            // Only the editor reads them, but a file is checked whole: damage there is damage all the same.
            if (drawn.Count > MaxRoutePoints)
                Fail($"'controlPoints' has {drawn.Count} points; a route has at most {MaxRoutePoints}");
            for (var i = 0; i < drawn.Count; i++)
            {
                var p = drawn[i];
                if (p is null || p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                    Fail($"control point {i} must be two numbers [x, z]");
                Coordinate(p![0], $"control point {i} x");
                Coordinate(p[1], $"control point {i} z");
            }
        }

        if (length > MaxRouteLength)
            Fail($"'route' is {F(length)} m long; a route is at most {F(MaxRouteLength)} m");
        var route = new RoutePath(points);
        if (f.Gates is null)
            throw Missing(path, "gates");
        if (player && (f.Gates.Count < 1 || f.Gates.Count > MaxPlayerGates))
            Fail($"'gates' has {f.Gates.Count} checkpoint gate(s); a level has 1 to {MaxPlayerGates}");
        var wantGates = CourseInfo.GatesOf(number);
        if (!player && f.Gates.Count != wantGates)
            Fail($"level {number} needs {wantGates} checkpoint gates, the file has {f.Gates.Count}");
        var finish = f.Finish ?? route.Length;
        if (!float.IsFinite(finish) || finish <= 0f || finish > route.Length + 0.01f)
            Fail($"'finish' at {F(finish)} m is not on the route (0 to {F(route.Length)} m)");
        for (var i = 0; i < f.Gates.Count; i++)
        {
            var g = f.Gates[i];
            if (!float.IsFinite(g) || g <= 0f || g >= finish)
                Fail($"gate {i} at {F(g)} m is not between the start and the finish ({F(finish)} m)");
            if (i > 0 && g <= f.Gates[i - 1])
                Fail($"gate {i} at {F(g)} m does not come after gate {i - 1} at {F(f.Gates[i - 1])} m");
        }

        var props = f.Props ?? [];
        if (props.Count > MaxProps)
            Fail($"'props' has {props.Count} entries; a level has at most {MaxProps}");
        for (var i = 0; i < props.Count; i++)
            CheckProp(props[i], i, route.Length, path);
        if (f.AuthorTime is { } author && (!double.IsFinite(author) || author <= 0 || author > MaxAuthorTime))
            Fail($"'authorTime' is {author.ToString("G6", CultureInfo.InvariantCulture)} s; it must be above 0 and at most {MaxAuthorTime.ToString(CultureInfo.InvariantCulture)} s");

        return new CourseLevel
        {
            Course = course,
            Number = number,
            Title = f.Title ?? (player ? Path.GetFileNameWithoutExtension(path) : $"{CourseInfo.SceneName(course)} {number}"),
            SourcePath = path,
            RoadWidth = width,
            StartPosition = new Vector3(sx, 0f, sz),
            StartYaw = yaw,
            Route = route,
            Gates = f.Gates.ToArray(),
            Finish = finish,
            Props = props,
            AuthorTime = f.AuthorTime,
            TimeLimit = player ? f.Time : null,
            IsPlayerLevel = player,
        };
    }

    private static void CheckProp(PropEntry? p, int index, float routeLength, string path)
    {
        void Fail(string fault) => throw new AssetException($"{path}: prop {index}: {fault}");

        if (p is null)
        {
            Fail("is empty");
            return;
        }

        if (p.Kind is null)
            Fail("has no 'kind'");
        if (!PropKinds.Contains(p.Kind!))
            Fail($"unknown kind '{p.Kind}' (known: {string.Join(", ", PropKinds)})");
        var kind = p.Kind!;
        if (p.At is not float at)
        {
            Fail($"{kind} has no 'at'");
            return;
        }

        if (!float.IsFinite(at) || at < 0f || at > routeLength)
            Fail($"{kind} 'at' {F(at)} m is off the route (0 to {F(routeLength)} m)");
        if (!float.IsFinite(p.Offset) || MathF.Abs(p.Offset) > MaxOffset)
            Fail($"{kind} 'offset' is {F(p.Offset)} m; it must be {F(-MaxOffset)} to {F(MaxOffset)}");

        void Need(float? value, string name, float min, float max)
        {
            if (value is not float v)
                Fail($"{kind} needs '{name}'");
            else if (!float.IsFinite(v) || v < min || v > max)
                Fail($"{kind} '{name}' is {F(v)}; it must be {F(min)} to {F(max)}");
        }

        void OneOf(string? value, string name, params string[] allowed)
        {
            if (value is null || !allowed.Contains(value))
                Fail($"{kind} '{name}' must be one of {string.Join(", ", allowed)} (it is '{value}')");
        }

        switch (kind)
        {
            case "hurdle":
                if (p.Shape is not null)
                    OneOf(p.Shape, "shape", "box", "cone", "barrel");
                break;
            case "water":
                Need(p.Length, "length", 1f, 400f);
                Need(p.Width, "width", 1f, 200f);
                break;
            case "cliff":
                Need(p.Length, "length", 1f, 600f);
                break;
            case "jump":
                Need(p.Length, "length", 3f, 30f);
                Need(p.Height, "height", 0.3f, 4f);
                Need(p.Gap, "gap", 0f, 30f);
                break;
            case "platform":
                Need(p.Length, "length", 5f, 200f);
                Need(p.Height, "height", 0.3f, 4f);
                break;
            case "hazard":
                OneOf(p.Style, "style", "slide", "spin");
                Need(p.Sweep, "sweep", 0.5f, 20f);
                Need(p.Period, "period", 0.5f, 30f);
                break;
            case "traffic":
                OneOf(p.Style, "style", "pair", "pairWithBox");
                if (p.Cars is null || p.Cars.Count != 2)
                    Fail("traffic needs exactly 2 'cars'");
                for (var c = 0; c < p.Cars!.Count; c++)
                {
                    var car = p.Cars[c];
                    if (car?.From is not float from || car.To is not float to || car.Offset is null || car.Speed is not float speed)
                    {
                        Fail($"traffic car {c} needs 'from', 'to', 'offset' and 'speed'");
                        return;
                    }

                    if (!float.IsFinite(car.Offset.Value) || MathF.Abs(car.Offset.Value) > MaxOffset)
                        Fail($"traffic car {c} 'offset' is {F(car.Offset.Value)} m; it must be {F(-MaxOffset)} to {F(MaxOffset)}");
                    if (!float.IsFinite(from) || !float.IsFinite(to) || from < 0f || to > routeLength || to - from < 10f)
                        Fail($"traffic car {c} drives from {F(from)} to {F(to)} m; it needs 10 m or more on the route");
                    if (speed is < 1f or > 40f)
                        Fail($"traffic car {c} 'speed' is {F(speed)} m/s; it must be 1 to 40");
                    if (car.Tag is not null && car.Tag is not (Tags.Traffic or Tags.CarBody or Tags.Effect))
                        Fail($"traffic car {c} 'tag' must be AI, car Tag or Effect (it is '{car.Tag}')");
                }

                if (p.Style == "pairWithBox")
                    Need(p.BoxAt, "boxAt", 0f, routeLength);
                if (p.BoxOffset is not null)
                    Need(p.BoxOffset, "boxOffset", -MaxOffset, MaxOffset);
                break;
            case "tollPlaza":
                OneOf(p.Style, "style", "single", "double");
                if (p.Length is not null)
                    Need(p.Length, "length", 10f, 300f);
                break;
        }
    }

    private static AssetException Missing(string path, string field) => new($"{path}: missing field '{field}'");

    // Two decimals suit a level's metres and seconds, but only where they say exactly what the file holds:
    // a period of 0.0001 must not read as "0", nor 0.4999 as the bound 0.5 it misses.
    private static string F(float v)
    {
        var brief = v.ToString("0.##", CultureInfo.InvariantCulture);
        return MathF.Abs(v) < 1e7f && float.Parse(brief, CultureInfo.InvariantCulture) == v
            ? brief
            : v.ToString("G6", CultureInfo.InvariantCulture);
    }
}
