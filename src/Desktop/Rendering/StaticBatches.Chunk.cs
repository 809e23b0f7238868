using System.Numerics;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

public sealed partial class StaticBatches
{
    /// <summary>A static shape in a cell with what it looked like when baked.</summary>
    public readonly record struct Member(ShapeView Shape, ShapeSnapshot Snapshot);

    /// <summary>One ground cell: its shapes (in scene order) and the batches baked from them.</summary>
    public sealed class Chunk
    {
        // Lists for the bands' batches, kept when the batches go so that baking again fills them (per chunk).
        private readonly Stack<List<BakedMesh>> spareLists = new();

        internal Chunk(ChunkKey key) => Key = key;

        public ChunkKey Key { get; private set; }
        public List<Member> Members { get; private set; } = new();
        /// <summary>The cell's batches per distance band (0 = near); a band no coarser than the one before shares its list.</summary>
        public List<List<BakedMesh>> Bands { get; } = new();

        /// <summary>The near batches: every shape at full detail.</summary>
        public IReadOnlyList<BakedMesh> Meshes => Bands.Count > 0 ? Bands[0] : [];

        /// <summary>World-space bounds of the cell's batches, metres.</summary>
        public Vector3 Min { get; private set; }
        public Vector3 Max { get; private set; }

        /// <summary>The batches to draw from this far away (metres), bands scaled by <paramref name="bandScale"/>.</summary>
        public List<BakedMesh> MeshesAt(float distance, float bandScale) => Bands[Math.Min(ShapeLods.BandAt(distance, bandScale), Bands.Count - 1)];

        /// <summary>Times this cell was baked: tests read which cells a change touched.</summary>
        public int BakeCount { get; internal set; }

        /// <summary>Members found by the rebuild under way.</summary>
        internal List<Member> Next { get; private set; } = new();

        internal List<ShapeSnapshot> Snapshots { get; } = new();

        /// <summary>
        /// Same shapes in the same order as baked; their looks were compared on the way in (a changed one is
        /// not a member any more), so references suffice.
        /// </summary>
        internal bool SameMembers()
        {
            if (Next.Count != Members.Count)
                return false;
            for (var i = 0; i < Next.Count; i++)
                if (!ReferenceEquals(Next[i].Shape, Members[i].Shape))
                    return false;
            return true;
        }

        internal void UpdateBounds()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var m in Bands[0])
            {
                min = Vector3.Min(min, m.Min);
                max = Vector3.Max(max, m.Max);
            }

            Min = min;
            Max = max;
        }

        /// <summary>An empty list for one band's batches.</summary>
        internal List<BakedMesh> TakeList() => spareLists.TryPop(out var list) ? list : new List<BakedMesh>(1);

        /// <summary>Forgets the bands (their batches already unloaded) and keeps their lists for the next bake.</summary>
        internal void DropBands()
        {
            for (var band = 0; band < Bands.Count; band++)
            {
                if (band > 0 && ReferenceEquals(Bands[band], Bands[band - 1]))
                    continue;
                Bands[band].Clear();
                spareLists.Push(Bands[band]);
            }

            Bands.Clear();
        }

        /// <summary>
        /// Makes an emptied cell ready to stand for another one: no shapes kept (they may be destroyed), the
        /// lists' room kept, so a scene whose road moves on bakes its new cells without growing new lists.
        /// </summary>
        internal void Reuse(ChunkKey key)
        {
            Key = key;
            Members.Clear();
            Next.Clear();
            Snapshots.Clear();
            BakeCount = 0;
            Min = Max = default;
        }

        internal void SwapInNext()
        {
            (Members, Next) = (Next, Members);
            Next.Clear();
            BakeCount++;
        }
    }
}
