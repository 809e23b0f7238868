using System.Numerics;
using System.Text;
using GateRally.Engine.Widgets;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Per-Text drawing state: the value's UTF-8 bytes and its measured size, recomputed only when the value,
/// font or pixel size changes. Cleared when a scene is replaced.
/// </summary>
public sealed class TextLabels
{
    private readonly Dictionary<Text, Label> labels = new();

    public int Count => labels.Count;

    public void Clear() => labels.Clear();

    /// <summary>The label for a Text at a pixel size, measured with the given font.</summary>
    public Label Get(Text text, GameFont font, float size)
    {
        if (!labels.TryGetValue(text, out var label))
        {
            label = new Label();
            labels[text] = label;
        }

        label.Update(text.Value, font, size);
        return label;
    }

    /// <summary>
    /// Removes carriage returns in place and gives the new length: texts may break lines as "\r\n", and the
    /// font draws only the line feed as a break (a carriage return would show as a missing-glyph box).
    /// </summary>
    public static int DropCarriageReturns(Span<byte> utf8)
    {
        var n = 0;
        for (var i = 0; i < utf8.Length; i++)
            if (utf8[i] != (byte)'\r')
                utf8[n++] = utf8[i];
        return n;
    }

    public sealed class Label
    {
        private byte[] bytes = new byte[32];
        private string? value;
        private float size = -1f;
        private bool trueType;
        private int fontTexture = -1;

        /// <summary>Null-terminated UTF-8 of the value.</summary>
        public byte[] Bytes => bytes;

        /// <summary>Width and height in pixels at the size last asked for.</summary>
        public Vector2 Measured { get; private set; }

        public bool IsEmpty => string.IsNullOrEmpty(value);

        /// <summary>Times the text was re-encoded (tests and the overlay: a steady label stays at 1).</summary>
        public int Encodes { get; private set; }

        internal unsafe void Update(string next, GameFont font, float pixels)
        {
            var changed = false;
            if (!ReferenceEquals(next, value) && next != value)
            {
                var n = Encoding.UTF8.GetByteCount(next);
                if (bytes.Length < n + 1)
                    bytes = new byte[Math.Max(n + 1, bytes.Length * 2)];
                Encoding.UTF8.GetBytes(next.AsSpan(), bytes.AsSpan());
                n = DropCarriageReturns(bytes.AsSpan(0, n));
                bytes[n] = 0;
                Encodes++;
                changed = true;
            }

            value = next;
            if (!changed && pixels == size && font.IsTrueType == trueType && (int)font.Font.Texture.Id == fontTexture)
                return;
            size = pixels;
            trueType = font.IsTrueType;
            fontTexture = (int)font.Font.Texture.Id;
            fixed (byte* p = bytes)
            {
                if (font.IsTrueType)
                {
                    Measured = MeasureTextEx(font.Font, (sbyte*)p, pixels, font.Spacing(pixels));
                }
                else
                {
                    // The built-in font: MeasureText gives the width; lines are the size tall.
                    var lines = 1;
                    for (var i = 0; p[i] != 0; i++)
                        if (p[i] == (byte)'\n')
                            lines++;
                    Measured = new Vector2(MeasureText((sbyte*)p, (int)MathF.Round(pixels)), pixels * lines);
                }

                MeasureLines(p, font, pixels);
            }
        }

        /// <summary>Lines of the text (split at line feeds), for drawing each one centred or right-aligned.</summary>
        public int LineCount { get; private set; } = 1;

        /// <summary>Byte offset where line <paramref name="i"/> starts and ends (the end holds '\n' or the terminator).</summary>
        public (int Start, int End) Line(int i) => (i == 0 ? 0 : lineEnds[i - 1] + 1, lineEnds[i]);

        public float LineWidth(int i) => lineWidths[i];

        /// <summary>Distance in pixels from one line's top to the next one's.</summary>
        public float LineStep => LineCount > 1 ? (Measured.Y - size) / (LineCount - 1) : size;

        private int[] lineEnds = new int[1];
        private float[] lineWidths = new float[1];

        private unsafe void MeasureLines(byte* p, GameFont font, float pixels)
        {
            var lines = 0;
            var start = 0;
            for (var i = 0; ; i++)
            {
                if (p[i] != (byte)'\n' && p[i] != 0)
                    continue;
                if (lines == lineEnds.Length)
                {
                    Array.Resize(ref lineEnds, lines * 2);
                    Array.Resize(ref lineWidths, lines * 2);
                }

                var end = p[i];
                p[i] = 0; // measure this line alone, then put the break back
                lineWidths[lines] = font.IsTrueType
                    ? MeasureTextEx(font.Font, (sbyte*)(p + start), pixels, font.Spacing(pixels)).X
                    : MeasureText((sbyte*)(p + start), (int)MathF.Round(pixels));
                p[i] = end;
                lineEnds[lines++] = i;
                start = i + 1;
                if (end == 0)
                    break;
            }

            LineCount = lines;
        }
    }
}
