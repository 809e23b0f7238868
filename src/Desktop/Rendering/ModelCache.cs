using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Generated models on the GPU, one per (model's name, paint, detail), built on first sight and kept until
/// the renderer goes: a vehicle's mesh is made once per window however many scenes (and games) show it.
/// The GPU side is behind two functions so tests can count builds without a window.
/// </summary>
public sealed class ModelCache<TMesh> : IDisposable
{
    private readonly Func<ModelMesh, TMesh> upload;
    private readonly Action<TMesh> unload;
    private readonly Dictionary<(string Model, int Paint, int Detail), Entry> entries = new();

    public ModelCache(Func<ModelMesh, TMesh> upload, Action<TMesh> unload)
    {
        this.upload = upload;
        this.unload = unload;
    }

    /// <summary>Models built (and uploaded) so far.</summary>
    public int Builds { get; private set; }

    /// <summary>The GPU mesh and its CPU bounds; only the paint's colour counts, not its alpha.</summary>
    public Entry Get(ShapeModel model, Colour paint, int detail)
    {
        detail = Math.Clamp(detail, 0, Math.Max(0, model.DetailLevels - 1));
        var key = (model.Name, paint.R << 16 | paint.G << 8 | paint.B, detail);
        if (entries.TryGetValue(key, out var e))
            return e;
        var mesh = model.Build(paint with { A = 255 }, detail);
        e = new Entry(upload(mesh), mesh.Min, mesh.Max, mesh.TriangleCount);
        entries.Add(key, e);
        Builds++;
        return e;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            unload(e.Mesh);
        entries.Clear();
    }

    public readonly record struct Entry(TMesh Mesh, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max, int Triangles)
    {
        public System.Numerics.Vector3 Centre => (Min + Max) * 0.5f;
        public float Radius => (Max - Min).Length() * 0.5f;
    }
}
