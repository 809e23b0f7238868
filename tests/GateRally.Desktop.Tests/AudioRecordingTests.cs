/*
 * Checks the recording flag twice: first through the parser alone, then by a full headless run of
 * Program.Run that drives by autopilot into a temporary folder. The second test reads the WAV
 * header and the CSV beside it byte by byte and row by row, so both file layouts are fixed here.
 */
using GateRally.Desktop;
using GateRally.Desktop.Launch;
using GateRally.Desktop.Sound;

namespace GateRally.Desktop.Tests;

/// <summary>--record-audio: the headless game's mix written to a WAV file with a band report beside it.</summary>
public class AudioRecordingTests
{
    [Fact]
    public void Flag_IsRead_AndNeedsAFile()
    {
        Assert.Equal("lap.wav", CommandLine.Parse(["--record-audio", "lap.wav"], out _)!.RecordAudioPath);
        Assert.Null(CommandLine.Parse(["--record-audio"], out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void HeadlessDrive_IsRecorded_WithTheEngineHeardAndTheLevelsByBand()
    {
        using var dir = new TempFolder();
        var wav = dir.File("drive.wav");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "180", "--scene", "Free Drive", "--autopilot", "--data-dir", dir.Path,
            "--config-dir", dir.Path, "--record-audio", wav], output, errors, GameEntryPoints.Game);
        Assert.True(code == 0, errors.ToString());

        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(ToneLibrary.SampleRate, BitConverter.ToInt32(bytes, 24));
        // Offset 40 holds the data size in bytes, and a 16-bit mono sample takes two. The 44 bytes
        // of header plus the samples must make up the whole file.
        var samples = BitConverter.ToInt32(bytes, 40) / 2;
        // Three seconds at 1/60 s a frame.
        Assert.InRange(samples, 3 * ToneLibrary.SampleRate - 2, 3 * ToneLibrary.SampleRate);
        Assert.Equal(44 + samples * 2, bytes.Length);

        var rows = File.ReadAllLines(wav + ".csv");
        Assert.StartsWith("seconds,kinds,rms_below_200", rows[0], StringComparison.Ordinal);
        // One heading, then six rows for three seconds: each row covers half a second. The second
        // column names the kinds heard in it.
        Assert.Equal(6, rows.Length - 1);
        Assert.All(rows.Skip(1), r => Assert.Contains("Engine", r.Split(',')[1], StringComparison.Ordinal));
        Assert.Contains(rows.Skip(1), r => r.Split(',')[1].Contains("Music", StringComparison.Ordinal));
    }
}
