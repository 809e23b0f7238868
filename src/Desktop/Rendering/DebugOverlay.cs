using System.Numerics;
using System.Text;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// F3 overlay of named counters: frame time, frames per second, physics time and fixed steps, object,
/// component and body counts, shapes drawn, static batches and draw calls. The text is rebuilt four times a
/// second into fixed buffers.
/// </summary>
public sealed unsafe class DebugOverlay
{
    /// <summary>Seconds between refreshes of the figures, so they can be read.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>Text size, pixels.</summary>
    private const float Size = 18f;

    private readonly char[] chars = new char[512];
    private readonly byte[] bytes = new byte[1024];
    private readonly Writer writer;
    private float sinceRefresh = float.MaxValue;
    private double frameMsSum;
    private double physicsMsSum;
    private int framesSummed;
    private Vector2 measured;

    public DebugOverlay() => writer = new Writer(chars);

    public bool Visible { get; set; }

    /// <summary>Adds one frame's figures; call every frame so the averages hold when the overlay opens.</summary>
    public void Record(float frameSeconds, double physicsMs)
    {
        if (!Visible)
        {
            // Hidden: keep nothing, so the first figures after opening are fresh rather than a long average.
            frameMsSum = physicsMsSum = 0;
            framesSummed = 0;
            sinceRefresh = RefreshSeconds;
        }

        frameMsSum += frameSeconds * 1000.0;
        physicsMsSum += physicsMs;
        framesSummed++;
        sinceRefresh += frameSeconds;
    }

    public void Draw(GameRuntime runtime, SceneRenderer scene, GameFont font)
    {
        if (!Visible)
            return;
        if (sinceRefresh >= RefreshSeconds && framesSummed > 0)
        {
            Compose(runtime, scene);
            fixed (byte* text = bytes)
                measured = MeasureTextEx(font.Font, (sbyte*)text, Size, font.Spacing(Size));
            sinceRefresh = 0f;
            frameMsSum = physicsMsSum = 0;
            framesSummed = 0;
        }

        DrawRectangle(8, 8, (int)measured.X + 16, (int)measured.Y + 12, new Color(0, 0, 0, 160));
        fixed (byte* p = bytes)
            DrawTextEx(font.Font, (sbyte*)p, new Vector2(16, 14), Size, font.Spacing(Size), new Color(230, 255, 230, 255));
    }

    private void Compose(GameRuntime runtime, SceneRenderer scene)
    {
        var frameMs = frameMsSum / framesSummed;
        var w = writer.Reset();
        w.Add("frame ").Add(frameMs, "0.00").Add(" ms   ").Add(frameMs > 0 ? 1000.0 / frameMs : 0, "0").Add(" fps\n");
        w.Add("physics ").Add(physicsMsSum / framesSummed, "0.000").Add(" ms   fixed steps ").Add(runtime.LastFixedSteps).Add('\n');
        var s = runtime.Scene;
        w.Add("scene ").Add(s.Name).Add('\n');
        w.Add("objects ").Add(s.Objects.Count).Add("   components ").Add(s.ComponentCount).Add('\n');
        w.Add("bodies ").Add(s.Physics.BodyCount).Add('\n');
        w.Add("shapes drawn ").Add(scene.LastDrawn).Add("   culled ").Add(scene.LastCulled).Add('\n');
        w.Add("batches ").Add(scene.LastBatchesDrawn).Add(" of ").Add(scene.BatchCount).Add(" holding ").Add(scene.BatchedShapes)
            .Add(" shapes   draw calls ").Add(scene.LastDrawCalls).Add("   rebuilds ").Add(scene.Rebuilds).Add('\n');
        w.Add("light ").Add(scene.Quality == RenderQuality.High ? "high" : "low").Add("   sun shadow casters ").Add(scene.LastShadowCasters);
        var n = Encoding.UTF8.GetBytes(chars.AsSpan(0, w.Length), bytes.AsSpan(0, bytes.Length - 1));
        bytes[n] = 0;
    }

    /// <summary>Appends text and numbers into a fixed char buffer without allocating; reused every refresh.</summary>
    private sealed class Writer(char[] buffer)
    {
        public int Length { get; private set; }

        public Writer Reset()
        {
            Length = 0;
            return this;
        }

        public Writer Add(string s)
        {
            var n = Math.Min(s.Length, buffer.Length - Length);
            s.AsSpan(0, n).CopyTo(buffer.AsSpan(Length));
            Length += n;
            return this;
        }

        public Writer Add(char c)
        {
            if (Length < buffer.Length)
                buffer[Length++] = c;
            return this;
        }

        public Writer Add(int v)
        {
            if (v.TryFormat(buffer.AsSpan(Length), out var n, default, System.Globalization.CultureInfo.InvariantCulture))
                Length += n;
            return this;
        }

        public Writer Add(double v, string format)
        {
            if (v.TryFormat(buffer.AsSpan(Length), out var n, format, System.Globalization.CultureInfo.InvariantCulture))
                Length += n;
            return this;
        }
    }
}
