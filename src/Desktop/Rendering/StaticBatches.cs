using System.Runtime.InteropServices;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>Puts baked batches on the GPU and takes them off; a fake one lets tests count rebuilds.</summary>
public interface IBatchUploader
{
    void Upload(BakedMesh mesh);
    void Unload(BakedMesh mesh);
}

/// <summary>
/// The static part of a scene, baked into world-space batches per ground cell so that thousands of shapes
/// cost a few draws. Rebuilt when the scene's structure changes, but only the cells whose shapes changed are
/// baked again. A shape that shows up after the scene's first bake waits <see cref="SettleFrames"/> still
/// frames, drawn on its own, before it joins a batch (a rising pick-up glow never does); a baked shape found
/// moved or recoloured by the rolling check is drawn on its own from then on, for the rest of the scene.
/// </summary>
public sealed partial class StaticBatches
{
    /// <summary>Frames a newly appeared shape must stay unchanged before it is baked.</summary>
    public const int SettleFrames = 30;

    private readonly ShapeLods lods;
    private readonly MeshBaker baker;
    private readonly IBatchUploader uploader;
    private readonly Dictionary<ChunkKey, Chunk> chunkByKey = new();
    private readonly List<Chunk> chunks = new();
    // Emptied cells, cleared of their shapes, kept for the cells that come next (per renderer).
    private readonly Stack<Chunk> spareChunks = new();
    private readonly Dictionary<ShapeView, Baked> baked = new();
    private readonly List<ShapeView> bakedOrder = new();
    private readonly Dictionary<ShapeView, Waiting> waiting = new();
    private readonly HashSet<ShapeView> movers = new();
    private readonly List<ShapeView> pruned = new();
    private int verifyCursor;

    private readonly List<ShapeSnapshot> allMembers = new();

    /// <param name="occlusion">Bake ambient occlusion (darker wall feet, aprons round props) into the batches.</param>
    public StaticBatches(ShapeLods lods, IBatchUploader uploader, float cellSize = DefaultCellSize,
        int maxVertices = BakedMesh.MaxVertices, bool occlusion = false)
    {
        this.lods = lods;
        baker = new MeshBaker(lods, maxVertices) { Occlusion = occlusion ? new GroundOcclusion() : null };
        this.uploader = uploader;
        CellSize = cellSize;
    }

    /// <summary>Width of a batch cell, metres: small enough that culling still skips most of the map.</summary>
    public const float DefaultCellSize = 64f;

    public float CellSize { get; }

    /// <summary>The cells that hold batches, in no particular order.</summary>
    public IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>Shapes baked into batches now.</summary>
    public int BatchedShapes => baked.Count;

    /// <summary>Batches (GPU meshes, near and far) now.</summary>
    public int MeshCount { get; private set; }

    /// <summary>Released batch buffers kept for the next bakes.</summary>
    public int PooledBuffers => baker.PooledBuffers;

    /// <summary>Cells baked again by the last rebuild.</summary>
    public int LastRebaked { get; private set; }

    /// <summary>Whether the shape is drawn from a batch now.</summary>
    public bool IsBaked(ShapeView s) => baked.ContainsKey(s);

    /// <summary>
    /// Sorts the scene's shapes into batches and the list drawn one by one; bakes again the cells whose
    /// shapes differ from last time. <paramref name="sceneStart"/> bakes every static shape at once (a new scene).
    /// </summary>
    public void Rebuild(IReadOnlyList<ShapeView> shapes, List<ShapeView> single, bool sceneStart)
    {
        if (sceneStart)
            Clear();
        single.Clear();
        foreach (var c in chunks)
            c.Next.Clear();

        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsAlive || !s.IsActiveAndEnabled)
                continue;
            if (movers.Contains(s) || !StaticShapes.CanBatch(s))
            {
                single.Add(s);
                continue;
            }

            var now = ShapeSnapshot.Of(s);
            if (baked.TryGetValue(s, out var was))
            {
                if (was.Snapshot != now)
                {
                    movers.Add(s);
                    single.Add(s);
                }
                else
                {
                    was.Chunk.Next.Add(new Member(s, now));
                }
            }
            else if (sceneStart || Settled(s, now))
            {
                ChunkAt(ChunkKey.For(now, CellSize)).Next.Add(new Member(s, now));
            }
            else
            {
                if (!waiting.ContainsKey(s))
                    waiting.Add(s, new Waiting(now));
                single.Add(s);
            }
        }

        GatherFloors();
        LastRebaked = 0;
        for (var i = chunks.Count - 1; i >= 0; i--)
        {
            var c = chunks[i];
            if (c.SameMembers())
                continue;
            LastRebaked++;
            c.SwapInNext();
            Bake(c);
            if (c.Members.Count == 0)
            {
                chunks.RemoveAt(i);
                chunkByKey.Remove(c.Key);
                Spare(c);
            }
        }

        IndexBaked();
        PruneWaiting();
        // A mover stays one for the scene, but a destroyed one (a picked-up coin, a demo drive's spinning sign)
        // must not be kept to the scene's end: the endless highway and the menu's demos run for hours.
        movers.RemoveWhere(static s => !s.IsAlive);
    }

    /// <summary>
    /// Per frame: counts still frames of the shapes waiting to be baked and checks <paramref name="budget"/>
    /// baked shapes, in turn, for having moved. True when a rebuild is due.
    /// </summary>
    public bool Check(int budget)
    {
        var due = false;
        foreach (var s in waiting.Keys)
        {
            // In place: the entries are values, so a shape that waits costs the dictionary's room only.
            ref var w = ref CollectionsMarshal.GetValueRefOrNullRef(waiting, s);
            if (!s.IsAlive || w.Ready)
                continue;
            var now = ShapeSnapshot.Of(s);
            if (now != w.Snapshot)
            {
                // It moves: drawn alone for good. The entry goes at the next rebuild.
                movers.Add(s);
                w.Ready = true;
                continue;
            }

            if (++w.StillFrames >= SettleFrames)
            {
                w.Ready = true;
                due = true;
            }
        }

        var n = Math.Min(budget, bakedOrder.Count);
        for (var k = 0; k < n; k++)
        {
            if (verifyCursor >= bakedOrder.Count)
                verifyCursor = 0;
            var s = bakedOrder[verifyCursor++];
            if (s.IsAlive && ShapeSnapshot.Of(s) != baked[s].Snapshot)
                due = true;
        }

        return due;
    }

    /// <summary>Before cells are baked again: the floors of every shape about to be in a batch, whichever cell it is in.</summary>
    private void GatherFloors()
    {
        if (baker.Occlusion is not { } occlusion)
            return;
        var changed = false;
        foreach (var c in chunks)
            changed |= !c.SameMembers();
        if (!changed)
            return;
        allMembers.Clear();
        foreach (var c in chunks)
            foreach (var m in c.Next)
                allMembers.Add(m.Snapshot);
        occlusion.Gather(allMembers);
        allMembers.Clear();
    }

    /// <summary>Takes every batch off the GPU and forgets the scene.</summary>
    public void Clear()
    {
        foreach (var c in chunks)
        {
            Unload(c);
            Spare(c);
        }

        chunks.Clear();
        chunkByKey.Clear();
        baked.Clear();
        bakedOrder.Clear();
        waiting.Clear();
        movers.Clear();
        MeshCount = 0;
        verifyCursor = 0;
    }

    private bool Settled(ShapeView s, in ShapeSnapshot now) =>
        waiting.TryGetValue(s, out var w) && w.Ready && w.StillFrames >= SettleFrames && w.Snapshot == now;

    private Chunk ChunkAt(ChunkKey key)
    {
        if (chunkByKey.TryGetValue(key, out var c))
            return c;
        if (spareChunks.TryPop(out c))
            c.Reuse(key);
        else
            c = new Chunk(key);
        chunkByKey.Add(key, c);
        chunks.Add(c);
        return c;
    }

    private void Bake(Chunk c)
    {
        Unload(c);
        if (c.Members.Count == 0)
            return;
        c.Snapshots.Clear();
        foreach (var m in c.Members)
            c.Snapshots.Add(m.Snapshot);
        baker.ForgetFloors();
        for (var band = 0; band < lods.Bands; band++)
        {
            // A band whose forms are all those of the band before shares its batches.
            if (band > 0 && SameForms(c.Snapshots, band))
            {
                c.Bands.Add(c.Bands[band - 1]);
                continue;
            }

            var meshes = c.TakeList();
            baker.Bake(c.Snapshots, band, meshes);
            foreach (var mesh in meshes)
                uploader.Upload(mesh);
            MeshCount += meshes.Count;
            c.Bands.Add(meshes);
        }

        c.UpdateBounds();
    }

    private bool SameForms(List<ShapeSnapshot> items, int band)
    {
        foreach (var m in items)
            if (!ReferenceEquals(lods.Pick(m, band), lods.Pick(m, band - 1)))
                return false;
        return true;
    }

    private void Unload(Chunk c)
    {
        for (var band = 0; band < c.Bands.Count; band++)
        {
            if (band > 0 && ReferenceEquals(c.Bands[band], c.Bands[band - 1]))
                continue;
            foreach (var mesh in c.Bands[band])
            {
                uploader.Unload(mesh);
                baker.Release(mesh);
            }
            MeshCount -= c.Bands[band].Count;
        }

        c.DropBands();
    }

    private void Spare(Chunk c)
    {
        c.Reuse(c.Key);
        spareChunks.Push(c);
    }

    private void IndexBaked()
    {
        baked.Clear();
        bakedOrder.Clear();
        foreach (var c in chunks)
        {
            foreach (var m in c.Members)
            {
                baked[m.Shape] = new Baked(c, m.Snapshot);
                bakedOrder.Add(m.Shape);
            }
        }

        if (verifyCursor >= bakedOrder.Count)
            verifyCursor = 0;
    }

    private void PruneWaiting()
    {
        pruned.Clear();
        foreach (var (s, w) in waiting)
            if (!s.IsAlive || baked.ContainsKey(s) || movers.Contains(s))
                pruned.Add(s);
        foreach (var s in pruned)
            waiting.Remove(s);
        pruned.Clear();
    }

    private readonly record struct Baked(Chunk Chunk, ShapeSnapshot Snapshot);

    private struct Waiting(ShapeSnapshot snapshot)
    {
        public ShapeSnapshot Snapshot { get; } = snapshot;
        public int StillFrames { get; set; }

        /// <summary>Done waiting: settled, or found moving.</summary>
        public bool Ready { get; set; }
    }
}
