using System.Text;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;

namespace GateRally.Desktop.Sound;

/// <summary>
/// A sound part with no sound card: the same <see cref="SoundMixer"/> the speakers get, written to a 16-bit mono
/// WAV file, as many samples each frame as the frame lasted. Beside it, <c>FILE.csv</c> lists every half second:
/// the kinds of sound heard and the RMS of each band (see <see cref="BandLevels"/>).
/// </summary>
public sealed class AudioRecorder : ISoundPart
{
    /// <summary>Length of one row of the report, seconds.</summary>
    public const float ReportSeconds = 0.5f;

    private readonly string path;
    private readonly SoundMixer mixer = new();
    private readonly List<float> window = new();
    private float[] frame = new float[2048];
    private FileStream? wav;
    private StreamWriter? report;
    private double owed;
    private long written;
    private SoundKinds kinds;
    private int rows;
    private float speed, load, slide;
    private int gear;

    public AudioRecorder(string path) => this.path = path;

    public void Open(GameHost host)
    {
        mixer.Log = host.Log;
        wav = new FileStream(path, FileMode.Create, FileAccess.Write);
        wav.Write(new byte[44]);
        report = new StreamWriter(path + ".csv", false, new UTF8Encoding(false));
        report.WriteLine("seconds,kinds,rms_below_200,rms_200_1k,rms_1k_4k,rms_above_4k,speed_kmh,load,gear,slide");
    }

    public void Play(GameRuntime runtime)
    {
        mixer.Take(runtime);
        runtime.Audio.Clear();
        if (wav is null)
            return;
        owed += runtime.Clock.UnscaledDelta * mixer.SampleRate;
        var n = (int)owed;
        owed -= n;
        if (n <= 0)
            return;
        if (frame.Length < n)
            frame = new float[n];
        var part = frame.AsSpan(0, n);
        mixer.Render(part);
        kinds |= mixer.TakeHeard();
        if (mixer.Car is { } car)
        {
            // The car as it was at the hardest moment of the row: the fastest, the most loaded, the widest slide.
            speed = MathF.Max(speed, car.Speed * 3.6f);
            load = MathF.Max(load, car.Load);
            slide = MathF.Max(slide, car.Slide);
            gear = car.Gear;
        }
        var bytes = new byte[n * 2];
        for (var i = 0; i < n; i++)
        {
            var s = (short)(part[i] * short.MaxValue);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
            window.Add(part[i]);
        }

        wav.Write(bytes);
        written += n;
        if (window.Count >= ReportSeconds * mixer.SampleRate)
            Report();
    }

    private void Report()
    {
        var rms = BandLevels.Measure(window.ToArray(), mixer.SampleRate);
        var names = kinds == SoundKinds.None ? "silence" : kinds.ToString().Replace(", ", "+", StringComparison.Ordinal);
        report!.WriteLine(FormattableString.Invariant($"{rows * ReportSeconds:0.0},{names},{rms[0]:0.0000},{rms[1]:0.0000},{rms[2]:0.0000},{rms[3]:0.0000},{speed:0},{load:0.00},{gear},{slide:0.00}"));
        speed = load = slide = 0f;
        rows++;
        window.Clear();
        kinds = SoundKinds.None;
    }

    public void Dispose()
    {
        if (wav is null)
            return;
        WavHeader(wav, written, mixer.SampleRate);
        wav.Dispose();
        wav = null;
        report?.Dispose();
        report = null;
    }

    private static void WavHeader(FileStream file, long samples, int sampleRate)
    {
        var data = (int)(samples * 2);
        var h = new byte[44];
        void Text(int at, string s) => Encoding.ASCII.GetBytes(s).CopyTo(h, at);
        void Int(int at, int v) => BitConverter.TryWriteBytes(h.AsSpan(at, 4), v);
        void Short(int at, short v) => BitConverter.TryWriteBytes(h.AsSpan(at, 2), v);
        Text(0, "RIFF");
        Int(4, 36 + data);
        Text(8, "WAVE");
        Text(12, "fmt ");
        Int(16, 16);
        Short(20, 1);
        Short(22, 1);
        Int(24, sampleRate);
        Int(28, sampleRate * 2);
        Short(32, 2);
        Short(34, 16);
        Text(36, "data");
        Int(40, data);
        file.Position = 0;
        file.Write(h);
    }
}
