/*
 * Checks how LevelLoader reads, refuses and writes a player's level file, and how PlayerLevels
 * derives an id from its bytes. PlayerLevelFiles starts from a shipped level, applies a test's
 * change to the JSON and writes it to a temporary folder, so a test differs from a good level in
 * just the fields it names. Good files are compared through the CourseLevel they give, bad ones
 * through the message of the AssetException thrown.
 */
using System.Text.Json.Nodes;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>
/// A player's level file: the shipped format with "course" and "time" beside it, the same bounds as a shipped
/// level but its own number of gates, written whole or not at all, and refused with a reason whatever it holds.
/// </summary>
public sealed class PlayerLevelFileTests : IDisposable
{
    private readonly PlayerLevelFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// A missing field falls back: without "time" City 1 gives 65 s and Stunt 3 gives 75 s, while a
    /// "time" of 90 wins over the slot's 65. The countdown is read from the entry a run would use,
    /// which is where the fallback is settled.
    /// </summary>
    [Theory]
    [InlineData("city", null, 1, 65)]    // no "time": the countdown of the slot it takes
    [InlineData("stunt", null, 3, 75)]
    [InlineData(null, 90, 1, 90)]        // no "course": city
    public void ReadPlayerLevel_TakesCourseSlotAndTime(string? course, int? time, int slot, int countdown)
    {
        var path = files.Write("mine", course == "stunt" ? Course.Stunt : Course.City, slot, json =>
        {
            if (course is null)
                json.Remove("course");
            if (time is not null)
                json["time"] = time;
        });

        var level = PlayerLevelFiles.Read(path);

        Assert.Equal(course == "stunt" ? Course.Stunt : Course.City, level.Course);
        Assert.Equal(slot, level.Number);
        Assert.True(level.IsPlayerLevel);
        using var host = new Engine.Hosting.HeadlessHost(Scenes.GameSceneList.Create(), memoryStore: true);
        Assert.Equal(countdown, PlayerLevelRun.EntryFor(host.Runtime, level, "id").TimeLimit);
    }

    [Fact]
    public void ReadPlayerLevel_AllowsAnyGateCountAndLeavingOutLevel_WhichShippedLevelsMayNot()
    {
        // City 1 has 3 gates; a player's level may have 2, and its "level" may be left out.
        var path = files.Write("two-gates", change: json =>
        {
            json["gates"] = new JsonArray(40, 120);
            json.Remove("level");
            json.Remove("title");
        });

        // With the fields gone, the number falls back to 1 and the title to the file name without
        // its extension. The same file must still fail the shipped reader, which keeps the
        // stricter rules.
        var level = PlayerLevelFiles.Read(path);

        Assert.Equal([40f, 120f], level.Gates);
        Assert.Equal(1, level.Number);
        Assert.Equal("two-gates", level.Title);
        Assert.Throws<Engine.Assets.AssetException>(() => LevelLoader.Read(path, Course.City, 1));
    }

    /// <summary>
    /// Pairs a patch for City 1 with part of the reason expected. Several values sit just past a
    /// limit: 6001 s against 6000, levels 0 and 16 around 1 to 15, a title of 61 characters against
    /// 60.
    /// </summary>
    public static TheoryData<string, string> BadFields => new()
    {
        { """{"course": "desert"}""", "'course' is 'desert'; it must be city or stunt" },
        { """{"time": 5}""", "'time' is 5 s; a level's countdown is 10 to 6000 s" },
        { """{"time": 6001}""", "'time' is 6001 s" },
        { """{"level": 0}""", "'level' is 0; a player's level takes the place of a course level 1 to 15" },
        { """{"level": 16}""", "'level' is 16" },
        { """{"gates": []}""", "'gates' has 0 checkpoint gate(s); a level has 1 to 100" },
        { """{"title": "123456789012345678901234567890123456789012345678901234567890x"}""", "'title' has 61 characters; a title has at most 60" },
        // The shipped bounds hold as they are.
        { """{"roadWidth": 50}""", "'roadWidth' is 50 m; roads are 8 to 20 m wide" },
        { """{"start": {"x": 1e9, "z": 0, "yaw": 0}}""", "'start.x' is 1E+09 m" },
        { """{"authorTime": -1}""", "'authorTime' is -1 s" },
        { """{"gates": [40, 30]}""", "gate 1 at 30 m does not come after gate 0 at 40 m" },
        { """{"props": [{"kind": "rocket", "at": 5}]}""", "prop 0: unknown kind 'rocket'" },
        { """{"extra": 1}""", "not a level file" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void ReadPlayerLevel_RefusesAFieldOutOfBounds_SayingWhatIsWrong(string patch, string reason)
    {
        var path = files.Write("bad", change: json =>
        {
            // A JsonNode can have one parent, and assigning a node that still belongs to the
            // parsed patch would throw, so it is cloned first. A JSON null is a C# null here and
            // passes through as it is.
            foreach (var (key, value) in JsonNode.Parse(patch)!.AsObject())
                json[key] = value?.DeepClone();
        });

        var message = PlayerLevelFiles.Refusal(path);

        Assert.StartsWith(path + ": ", message);
        Assert.Contains(reason, message);
    }

    /// <summary>
    /// The text "null" has a reason of its own because it is valid JSON that yields no object,
    /// whereas the other rows fail to parse or have the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a level file")]
    [InlineData("null", "holds no level")]
    [InlineData("[1, 2]", "not a level file")]
    [InlineData("{\"route\": [[0, 0], [0, 10]]", "not a level file")] // cut short
    public void ReadPlayerLevel_RefusesWhatIsNoLevelFile(string text, string reason) =>
        Assert.Contains(reason, PlayerLevelFiles.Refusal(files.WriteText("junk", text)));

    [Fact]
    public void ReadPlayerLevel_RefusesAnOversizedFileUnread()
    {
        var path = Path.Combine(files.Folder, "huge.json");
        using (var stream = File.Create(path))
            stream.SetLength(LevelLoader.MaxPlayerFileBytes + 1);

        Assert.Contains($"it is larger than the {LevelLoader.MaxPlayerFileBytes} bytes a level file may have", PlayerLevelFiles.Refusal(path));
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until something opens it for writing, so the kind of
    /// file has to be checked before the open; otherwise this test would hang and not fail.
    /// File.Exists is true for a pipe, so it cannot tell the two apart. The test needs the mkfifo
    /// command.
    /// </summary>
    [Fact]
    public void ReadPlayerLevel_RefusesANamedPipeWithoutWaitingForAWriter()
    {
        var path = Path.Combine(files.Folder, "pipe.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();
        Assert.True(File.Exists(path), "mkfifo made the pipe");

        Assert.Contains("it is not a regular file", PlayerLevelFiles.Refusal(path));
    }

    [Fact]
    public void Write_ThenReadPlayerLevel_GivesTheSameLevel_AndLeavesNoTemporaryFile()
    {
        var source = PlayerLevelFiles.Read(files.Write("source", Course.Stunt, 2, json => json["time"] = 120));
        var file = Engine.Assets.Resources.Read<LevelFile>(source.SourcePath);
        var copy = Path.Combine(files.Folder, "copy.json");
        // An existing file at the target makes Write replace it, not just create it. The copy
        // keeps the title "source" because the title is stored in the file and the file name is
        // used only when it is missing.
        File.WriteAllText(copy, "an older version");

        LevelLoader.Write(file, copy);
        var read = PlayerLevelFiles.Read(copy);

        Assert.Equal((source.Course, source.Number, source.Title, source.TimeLimit, source.AuthorTime, source.Finish),
            (read.Course, read.Number, read.Title, read.TimeLimit, read.AuthorTime, read.Finish));
        Assert.Equal(source.Route.Points, read.Route.Points);
        Assert.Equal(source.Gates, read.Gates);
        Assert.Equal(source.Props.Count, read.Props.Count);
        Assert.False(File.Exists(copy + ".tmp"));
    }

    [Fact]
    public void IdOf_IsTheSameForTheSameBytes_AndNewForAnEdit()
    {
        var path = files.Write("a");
        var copy = Path.Combine(files.Folder, "copy of a.json");
        File.Copy(path, copy);
        var a = File.ReadAllBytes(path);
        var b = File.ReadAllBytes(copy);
        // Writes over the first a.json, which is harmless to the comparison because its bytes were
        // read beforehand. The copy under another name shows that the file name has no part in the
        // id.
        var edited = File.ReadAllBytes(files.Write("a", change: json => json["time"] = 99));

        Assert.Equal(PlayerLevels.IdOf(a), PlayerLevels.IdOf(b));
        Assert.NotEqual(PlayerLevels.IdOf(a), PlayerLevels.IdOf(edited));
        Assert.True(PlayerLevels.IsId(PlayerLevels.IdOf(a)));
    }
}
