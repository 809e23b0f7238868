using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Draws the scenes' particle fields (dust, sparks) as camera-facing sprites of one soft round texture, inside
/// the 3D pass with depth writes off: dust blended over the scene, sparks added to it. raylib batches the
/// sprites, so a full field is a draw call or two.
/// </summary>
public sealed class ParticleSprites : IDisposable
{
    private Texture2D puff;
    private bool loaded;

    /// <summary>Draws every live particle; the number drawn.</summary>
    public int Draw(Camera3D view, List<ParticleField> fields, DrawRecording? record = null)
    {
        var drawn = 0;
        for (var f = 0; f < fields.Count; f++)
        {
            var field = fields[f];
            if (!field.IsAlive || !field.IsActiveAndEnabled || field.Count == 0)
                continue;
            EnsureTexture();
            var live = field.Live;
            for (var pass = 0; pass < 2; pass++)
            {
                var mode = pass == 0 ? BlendMode.Alpha : BlendMode.Additive;
                BeginBlendMode(mode);
                record?.BeginBlend(mode);
                for (var i = 0; i < live.Length; i++)
                {
                    ref readonly var p = ref live[i];
                    if (p.Glows != (pass == 1))
                        continue;
                    var size = p.SizeNow;
                    if (size <= 0.01f)
                        continue;
                    DrawBillboard(view, puff, p.Position, size, ColourMath.ToRaylib(p.ColourNow));
                    record?.Billboard(view, puff, p.Position, size, ColourMath.ToRaylib(p.ColourNow));
                    drawn++;
                }

                EndBlendMode();
                record?.EndBlend();
            }
        }

        return drawn;
    }

    private void EnsureTexture()
    {
        if (loaded)
            return;
        var image = GenImageGradientRadial(32, 32, 0.25f, Color.White, new Color(255, 255, 255, 0));
        puff = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(puff, TextureFilter.Bilinear);
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded)
            UnloadTexture(puff);
        loaded = false;
    }
}
