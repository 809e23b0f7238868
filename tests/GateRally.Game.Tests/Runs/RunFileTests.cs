/*
 * Checks the run file from both ends: a real run is driven, saved through the button, read back
 * and raced as a ghost, while damaged copies of a small made-up file must be refused with a given
 * reason. A file is a text header, a blank line and then the encoded run, so the damage is done
 * either by replacing header text or by overwriting an integer at a fixed offset in the body.
 * Acceptance takes two calls, reading the file and then matching it to the level, and the tests
 * treat a refusal by either as a refusal. Files go to a temporary folder made and deleted around
 * each test.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Runs;

/// <summary>Runs as files: what is exported drives again bit for bit, and every kind of bad file is refused with its reason.</summary>
public sealed class RunFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test its own folder and
    /// parallel tests cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-runfile-" + Guid.NewGuid().ToString("N"));

    public RunFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ExportedBestRun_ImportedBack_IsTheGhost_AndDrivesBitForBit()
    {
        const Course course = Course.Stunt;
        const int level = 11;
        // No data folder is passed and the autopilot is on, so the best read below is the one this
        // drive leaves.
        using var host = CourseRuns.Host(course, level);
        var recorder = CourseRuns.DriveToEnd(host, level);
        Assert.True(recorder.Result is not null, "the autopilot must complete the level to leave a run");
        Assert.True(BestTimes.Of(host.Runtime).TryGetBest(BestTimes.CourseKey(course), level, out var best));
        var saved = RecordedRun.Decode(best.Replay, out var problem) ?? throw new InvalidOperationException(problem);

        // Equal bytes show that the store kept the whole run: commands, resets and finish pose
        // alike.
        Assert.Equal(saved.Encode(), recorder.Result!.Encode());

        // The Complete panel's "Save run" writes the run just finished; a second press keeps the first file.
        RunFolder.Of(host.Runtime).Path = folder;
        var button = host.Scene.Find("GameplayCanvas")?.FindPath(LevelOutcome.CompletePanel + "/SaveRun")?.GetComponent<Button>() ??
                     throw new InvalidOperationException("the Complete panel has no Save run button");
        Assert.True(button.Press(), "the Save run button takes a press on the Complete panel");
        var saving = host.Scene.FindFirst<RunSaving>()!;
        // Kept before the second press, because SavedPath then moves on to the new file.
        var path = saving.SavedPath ?? throw new InvalidOperationException("Save run wrote no file");
        Assert.Equal("Saved", saving.Caption!.Value);
        Assert.True(button.Press());
        Assert.NotEqual(path, saving.SavedPath);
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(saving.SavedPath!));

        var read = RunFile.Read(path, out var readProblem);
        Assert.True(read is not null, readProblem);
        Assert.True(read!.Matches(null, out var matchProblem), matchProblem);
        // The header's values are compared as one tuple, so a failure shows them together.
        Assert.Equal((course, level, best.Seconds, saved.Seed, RunFile.CurrentGameVersion), (read.Course, read.Level, read.Seconds, read.Seed, read.GameVersion));
        CourseRuns.AssertReplaysBitForBit(host, recorder, read.Run, "the imported run");

        // A fresh game with no best of its own races the imported run as the level's ghost, and keeps no best time from it.
        using var racing = CourseRuns.Host(course, level, autopilot: false, start: false);
        // The ghost must be registered before the scene starts, which is why the host was created
        // with start set to false; the model is checked without a single step.
        ImportedGhosts.Of(racing.Runtime).Set(read.Course, read.Level, read.Run);
        racing.Start(CourseInfo.SceneIndex(course));
        Assert.NotNull(racing.Scene.FindFirst<GhostCar>()?.Model);
        Assert.False(BestTimes.Of(racing.Runtime).TryGetBestSeconds(BestTimes.CourseKey(course), level, out _));
    }

    /// <summary>A short run of made-up commands: enough for every check a file passes before its run is driven.</summary>
    internal static byte[] SmallRunFile(Course course = Course.Stunt, int level = 11)
    {
        // The command count must equal the step count, here 100 of each, or decoding would refuse
        // the run.
        var run = new RecordedRun(7, 0, 100, new CarPose(Vector3.One, Quaternion.Identity),
            Enumerable.Repeat(new VehicleDriveInput(1, 0, 0, false), 100).ToArray(), []);
        return RunFile.For(course, level, run.Seconds, run, null).Encode();
    }

    /// <summary>
    /// Each row pairs a kind of damage with a part of the expected message. An empty reason marks
    /// the undamaged control case, which must be accepted.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "good", "" },
        { "truncated body", "it is cut short or damaged: its run should be" },
        { "truncated header", "its header is cut short or damaged" },
        { "empty", "it is not a Gate Rally run file" },
        { "wrong magic", "it is not a Gate Rally run file" },
        { "newer version", "it is a run file of version 2, made by a newer game; this game reads version 1" },
        { "other level's hash", "it was driven on another version of Stunt Course level 11" },
        { "no such level", "it names no level of this game (stunt 16)" },
        { "huge step count", "its run is damaged: its header claims 2147483647 steps" },
        { "huge run count", "its run is damaged: its length does not match its header" },
        { "oversized", "it is larger than the 4194304 bytes a run file may have" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void RunFile_IsRefusedWithItsReason(string kind, string reason)
    {
        var good = SmallRunFile();
        // The first blank line ends the header, so the body starts just past its two newline
        // bytes.
        var headerEnd = good.AsSpan().IndexOf("\n\n"u8) + 2;
        // The body offsets count from the start of the encoded run. The step count is at 6 + 8 =
        // 14, and the count of command runs at 6 + 12 + 28 = 46, after the 28 bytes of the finish
        // pose's seven floats.
        var bytes = kind switch
        {
            "good" => good,
            "truncated body" => good[..^7],
            "truncated header" => good[..30],
            "empty" => [],
            "wrong magic" => Edit(good, "gate-rally run", "gate-rally map"),
            "newer version" => Edit(good, "file 1\n", "file 2\n"),
            "other level's hash" => Edit(good, RunFile.HashOfLevel(Course.Stunt, 11, null), RunFile.HashOfLevel(Course.Stunt, 12, null)),
            "no such level" => Edit(good, "level 11\n", "level 16\n"),
            "huge step count" => Body(good, headerEnd, 6 + 8, int.MaxValue),
            "huge run count" => Body(good, headerEnd, 6 + 12 + 28, int.MaxValue),
            "oversized" => new byte[RunFile.MaxFileBytes + 1],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var path = Path.Combine(folder, "run" + RunFile.Extension);
        File.WriteAllBytes(path, bytes);

        // Matching is only tried on a file that was read, and it overwrites the problem, so one
        // variable holds whichever reason applies.
        var file = RunFile.Read(path, out var problem);
        if (file is not null && !file.Matches(null, out problem))
            file = null;

        if (reason.Length == 0)
            Assert.True(file is not null, problem);
        else
        {
            Assert.Null(file);
            Assert.Contains(reason, problem);
        }
    }

    [Fact]
    public void NamedPipe_IsRefusedWithoutWaitingForAWriter()
    {
        // Opening a pipe to read it waits for a writer that never comes: the import would hang the start.
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "pipe" + RunFile.Extension);
        // Waiting for the command to exit makes sure the pipe exists before it is read.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();

        Assert.Null(RunFile.Read(path, out var problem));
        Assert.Equal("it is not a regular file (a pipe or a device)", problem);
    }

    private static byte[] Edit(byte[] bytes, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so the binary body survives the round
        // trip; UTF-8 would corrupt it.
        var text = Encoding.Latin1.GetString(bytes);
        // Without this check, a header whose wording had changed would be left unedited and the
        // case would test an undamaged file.
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    private static byte[] Body(byte[] bytes, int bodyStart, int offset, int value)
    {
        // The copy leaves the caller's bytes untouched.
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(bodyStart + offset), value);
        return copy;
    }
}
