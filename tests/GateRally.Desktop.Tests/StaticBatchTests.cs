/*
 * Tests how still, opaque shapes are baked into shared meshes per ground cell while moving ones
 * are drawn singly, and how coarser geometry is picked with distance. Most batching tests build a
 * small headless scene, bake it through a counting uploader, change the scene, and then call Check
 * and Rebuild as a frame loop would. Check reports that a rebuild is due; Rebuild does the baking
 * and refills the list of single shapes. The uploader's count of live meshes must keep matching
 * the batches. Mesh baking, cell keys and detail levels are also tested directly, without a scene.
 */
using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Tests;

public class StaticBatchTests
{
    /// <summary>
    /// A box has 24 corners and 12 triangles, four corners per face so that each face keeps its own
    /// normal. The vertex counts and limits in the baking tests rest on these numbers.
    /// </summary>
    private static readonly ShapeGeometry[] FullGeometry = [ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Ramp()];

    /// <summary>Counts uploads and unloads instead of touching a GPU.</summary>
    private sealed class CountingUploader : IBatchUploader
    {
        /// <summary>
        /// Counts up and is never wound back, so a slot number is not handed out twice.
        /// </summary>
        private int next;
        public int Uploads { get; private set; }
        public int Unloads { get; private set; }
        /// <summary>
        /// Meshes uploaded and not yet unloaded. Comparing this with the batches' MeshCount reveals
        /// a batch that was dropped without being freed.
        /// </summary>
        public int Live => Uploads - Unloads;

        public void Upload(BakedMesh mesh)
        {
            Uploads++;
            mesh.GpuSlot = next++;
        }

        public void Unload(BakedMesh mesh)
        {
            // Unloading sets the slot to -1, so a second unload of the same mesh fails here.
            Assert.True(mesh.GpuSlot >= 0, "a batch is unloaded only once, after it was uploaded");
            Unloads++;
            mesh.GpuSlot = -1;
        }
    }

    /// <summary>
    /// Builds and starts a host with one scene at index 0. The caller owns the host and has to
    /// dispose it.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build) =>
        new HeadlessHost(new SceneList().Add(0, "t", build)).Start(0);

    /// <summary>
    /// The position is local, so under a parent it is relative to that parent. Without a colour the
    /// box gets an opaque one and can be batched; the size stays at the component's default unless
    /// the test sets it.
    /// </summary>
    private static ShapeView Box(Scene s, string name, Vector3 at, SceneObject? parent = null, Colour? colour = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent(new ShapeView { Colour = colour ?? new Colour(10, 20, 30) });
    }

    /// <summary>
    /// Performs the first bake. With start true, still shapes are baked at once; later rebuilds
    /// pass false, and then a new shape has to settle first. Tests hand the returned singles list
    /// back to later rebuilds, which replace its contents.
    /// </summary>
    private static (StaticBatches Batches, CountingUploader Gpu, List<ShapeView> Singles) Bake(Scene scene, bool start = true)
    {
        var gpu = new CountingUploader();
        var batches = new StaticBatches(new ShapeLods(FullGeometry), gpu);
        var singles = new List<ShapeView>();
        batches.Rebuild(Shapes(scene), singles, start);
        return (batches, gpu, singles);
    }

    /// <summary>
    /// Makes a new list on each call, so no earlier list keeps a destroyed shape reachable.
    /// </summary>
    private static List<ShapeView> Shapes(Scene scene)
    {
        var list = new List<ShapeView>();
        scene.FindAll(list);
        return list;
    }

    /// <summary>
    /// A rigid body rules a shape out whether it sits on the shape itself or on its parent, even
    /// when kinematic, since game code may still move it. An animator on the parent does the same,
    /// and an alpha of 128 fails the opacity rule.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("under a body", false)]
    [InlineData("on a body", false)]
    [InlineData("under an animator", false)]
    [InlineData("see-through", false)]
    public void CanBatch_OnlyOpaqueShapesNothingMoves(string setup, bool batched)
    {
        using var host = Host(s =>
        {
            var parent = s.CreateObject("parent");
            // Null makes Box use its opaque default, so the see-through row differs from the plain
            // one in colour alone.
            var colour = setup == "see-through" ? new Colour(255, 255, 255, 128) : (Colour?)null;
            var shape = Box(s, "shape", Vector3.Zero, setup is "under a body" or "under an animator" ? parent : null, colour);
            if (setup == "under a body")
                parent.AddComponent(new RigidBody { IsKinematic = true });
            if (setup == "on a body")
                shape.SceneObject.AddComponent(new RigidBody { IsKinematic = true });
            if (setup == "under an animator")
                parent.AddComponent(new Animator());
        });
        var shape = host.Scene.FindFirst<ShapeView>()!;
        Assert.Equal(batched, StaticShapes.CanBatch(shape));
    }

    [Fact]
    public void Rebuild_LeavesInactiveShapesOutAndDrawsMoversSingly()
    {
        using var host = Host(s =>
        {
            Box(s, "static", Vector3.Zero);
            Box(s, "hidden", Vector3.Zero).SceneObject.SetActive(false);
            var car = s.CreateObject("car");
            car.AddComponent(new RigidBody { IsKinematic = true });
            Box(s, "body panel", Vector3.Zero, car);
        });
        var (batches, _, singles) = Bake(host.Scene);
        Assert.Equal(1, batches.BatchedShapes);
        // The hidden box must appear in neither place: it is not counted in the batch and not
        // listed among the singles.
        Assert.Equal(["body panel"], singles.Select(x => x.SceneObject.Name));
        Assert.True(batches.IsBaked(host.Scene.Find("static")!.GetComponent<ShapeView>()!));
    }

    [Fact]
    public void Bake_Box_GivesWorldCornersAndItsColour()
    {
        var lods = new ShapeLods(FullGeometry);
        // System.Numerics applies the leftmost matrix first: scale, then turn, then move. Another
        // order would stretch the turned box along the wrong axes or swing it around the origin.
        var place = Matrix4x4.CreateScale(2, 4, 6) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var lit = new ShapeSnapshot(place, ShapeKind.Box, new Colour(200, 100, 50), false);
        var glow = new ShapeSnapshot(Matrix4x4.CreateTranslation(0, 50, 0), ShapeKind.Box, new Colour(1, 2, 3), true);
        var meshes = new MeshBaker(lods).Bake([lit, glow]);

        // Lit and glowing boxes share one mesh, because the difference is carried by the vertex
        // colours and needs no separate batch.
        var mesh = Assert.Single(meshes);
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(24, mesh.TriangleCount);
        // The box is 2 × 4 × 6 m turned 90° about +Y (+Z to +X) at x = 10: x spans 7..13, z spans -1..1.
        var first = Enumerable.Range(0, 24).Select(i => new Vector3(mesh.Positions[i * 3], mesh.Positions[i * 3 + 1], mesh.Positions[i * 3 + 2])).ToArray();
        Assert.Equal(7f, first.Min(p => p.X), 3);
        Assert.Equal(13f, first.Max(p => p.X), 3);
        Assert.Equal(-2f, first.Min(p => p.Y), 3);
        Assert.Equal(2f, first.Max(p => p.Y), 3);
        Assert.Equal(-1f, first.Min(p => p.Z), 3);
        Assert.Equal(1f, first.Max(p => p.Z), 3);
        // Bounds hold both: the glowing unit box sits at (0, 50, 0).
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -2f, -1f), mesh.Min) < 1e-3f, $"min {mesh.Min}");
        // The far corner mixes both boxes: x = 13 and z = 1 come from the turned box, y = 50 + 0.5
        // from the glowing one.
        Assert.True(Vector3.Distance(new Vector3(13f, 50.5f, 1f), mesh.Max) < 1e-3f, $"max {mesh.Max}");
        // Shapes are baked in the order given, so corners 0 to 23 belong to the lit box and 24 to
        // 47 to the glowing one. The fourth colour byte is 255 for lit and 0 for glowing.
        for (var v = 0; v < 24; v++)
            Assert.Equal(new byte[] { 200, 100, 50, 255 }, mesh.Colours[(v * 4)..(v * 4 + 4)]);
        for (var v = 24; v < 48; v++)
            Assert.Equal(new byte[] { 1, 2, 3, 0 }, mesh.Colours[(v * 4)..(v * 4 + 4)]);

        // Every triangle winds counter-clockwise seen from outside and its normals point the same way.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Positions and normals are flat arrays with three floats per corner, so corner k
            // starts at k * 3.
            Vector3 P(int k) => new(mesh.Positions[k * 3], mesh.Positions[k * 3 + 1], mesh.Positions[k * 3 + 2]);
            Vector3 N(int k) => new(mesh.Normals[k * 3], mesh.Normals[k * 3 + 1], mesh.Normals[k * 3 + 2]);
            var a = mesh.Indices[t];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. A positive dot product with the stored normal means that this is
            // the outer side.
            var face = Vector3.Cross(P(mesh.Indices[t + 1]) - P(a), P(mesh.Indices[t + 2]) - P(a));
            Assert.True(Vector3.Dot(face, N(a)) > 0, $"triangle {t / 3} winds against its normal");
            Assert.Equal(1f, N(a).Length(), 3);
        }
    }

    [Fact]
    public void Bake_SplitsBeforeTheVertexLimit()
    {
        var items = Enumerable.Range(0, 5)
            .Select(i => new ShapeSnapshot(Matrix4x4.CreateTranslation(i * 3, 0, 0), ShapeKind.Box, new Colour(9, 9, 9), false)).ToList();
        // 24 corners per box: a limit of 50 holds two.
        var meshes = new MeshBaker(new ShapeLods(FullGeometry), maxVertices: 50).Bake(items);
        // Two boxes need 48 corners and a third would make 72, past the limit of 50, so five boxes
        // split into 2, 2 and 1. A shape is not divided between meshes.
        Assert.Equal([2, 2, 1], meshes.Select(m => m.ShapeCount));
        Assert.All(meshes, m => Assert.True(m.VertexCount <= 50));
        // Indices start again from 0 in each mesh; carrying the count on from the previous one
        // would point past the end of the vertex data.
        Assert.All(meshes, m => Assert.True(m.Indices.ToArray().Max() < m.VertexCount, "indices stay inside their own batch"));
    }

    /// <summary>
    /// The cell is the coordinate divided by 64 and rounded down, not towards zero: -0.1 gives -1
    /// and -64.1 gives -2. A point on an edge belongs to the cell that begins there, so 64 gives 1
    /// and -64 gives -1; 200 / 64 = 3.125 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(63.9f, 10f, 0, 0)]
    [InlineData(64f, 0f, 1, 0)]
    [InlineData(-0.1f, -64f, -1, -1)]
    [InlineData(-64.1f, 200f, -2, 3)]
    public void ChunkKey_IsTheCellUnderThePoint(float x, float z, int cx, int cz) =>
        Assert.Equal(new ChunkKey(cx, cz), ChunkKey.Of(x, z, 64f));

    [Fact]
    public void GroundSlabs_WiderThanTwoCells_BakeApartFromWhatStandsOnThem()
    {
        using var host = Host(s =>
        {
            var ground = Box(s, "ground", new Vector3(5, -0.5f, 5));
            // Both sides exceed two cells of 64 m, the depth by a single metre. The kerb is
            // exactly 128 m long and stays in its ordinary cell, which pins the limit as wider
            // than 128, not equal to it.
            ground.Size = new Vector3(2000f, 1f, 129f);
            Box(s, "kerb", new Vector3(5, 0, 5)).Size = new Vector3(128f, 0.2f, 1f);
            Box(s, "road", new Vector3(6, 0, 6));
        });
        var (batches, _, _) = Bake(host.Scene);

        var wide = Assert.Single(batches.Chunks, c => c.Key == ChunkKey.Wide);
        Assert.Equal(["ground"], wide.Members.Select(m => m.Shape.SceneObject.Name));
        var cell = Assert.Single(batches.Chunks, c => c.Key == new ChunkKey(0, 0));
        // Sorted by name because the test makes no demand on the order of members within a cell.
        Assert.Equal(["kerb", "road"], cell.Members.Select(m => m.Shape.SceneObject.Name).Order());
    }

    [Fact]
    public void Rebuild_GroupsShapesByCell()
    {
        using var host = Host(s =>
        {
            Box(s, "a1", new Vector3(5, 0, 5));
            Box(s, "a2", new Vector3(60, 3, 1));
            Box(s, "b", new Vector3(70, 0, 5));
            Box(s, "c", new Vector3(5, 0, -5));
        });
        var (batches, gpu, _) = Bake(host.Scene);
        // The position decides the cell: x = 60 still lies in cell 0 while x = 70 falls in cell 1,
        // and z = -5 falls in row -1. The height of 3 on the second box plays no part.
        var byKey = batches.Chunks.ToDictionary(c => c.Key, c => c.Members.Select(m => m.Shape.SceneObject.Name).ToArray());
        Assert.Equal(3, byKey.Count);
        Assert.Equal(["a1", "a2"], byKey[new ChunkKey(0, 0)]);
        Assert.Equal(["b"], byKey[new ChunkKey(1, 0)]);
        Assert.Equal(["c"], byKey[new ChunkKey(0, -1)]);
        Assert.Equal(batches.MeshCount, gpu.Live);
    }

    [Fact]
    public void Destroy_RebakesOnlyItsCellAndFreesTheOldBatch()
    {
        using var host = Host(s =>
        {
            Box(s, "coin", new Vector3(5, 0, 5));
            Box(s, "post", new Vector3(10, 0, 5));
            Box(s, "far house", new Vector3(300, 0, 5));
        });
        var (batches, gpu, singles) = Bake(host.Scene);
        var home = batches.Chunks.Single(c => c.Key == new ChunkKey(0, 0));
        // The house at x = 300 falls in cell 4, since 300 / 64 is about 4.7, so removing the coin
        // must leave its batch alone.
        var far = batches.Chunks.Single(c => c.Key != new ChunkKey(0, 0));
        var uploadsBefore = gpu.Uploads;

        host.Scene.Destroy(host.Scene.Find("coin")!);
        // The host steps after Destroy and before the shapes are gathered again; the other tests
        // that destroy something keep the same order.
        host.Step();
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);

        Assert.Equal(1, batches.LastRebaked);
        // One cell was baked again, so the home cell now counts two bakes and the far one still
        // has its first.
        Assert.Equal(2, home.BakeCount);
        Assert.Equal(1, far.BakeCount);
        Assert.Equal(["post"], home.Members.Select(m => m.Shape.SceneObject.Name));
        Assert.True(gpu.Uploads > uploadsBefore);
        Assert.Equal(batches.MeshCount, gpu.Live);

        // Emptying a cell drops it and its batches.
        host.Scene.Destroy(host.Scene.Find("far house")!);
        host.Step();
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        Assert.DoesNotContain(batches.Chunks, c => c == far);
        Assert.Equal(batches.MeshCount, gpu.Live);
        batches.Clear();
        // Clear has to unload what is left, here the batch of the home cell.
        Assert.Equal(0, gpu.Live);
    }

    [Fact]
    public void Rebake_TakesTheReleasedBatchesBuffers_SoBuildingRoadMakesNoNewArrays()
    {
        using var host = Host(s =>
        {
            // The boxes stand at x = 0 to 20 and z = 5, all in one cell, so the scene has a single
            // chunk with a single mesh.
            for (var i = 0; i < 6; i++)
                Box(s, "stretch " + i, new Vector3(4 * i, 0, 5));
        });
        var (batches, _, singles) = Bake(host.Scene);
        var home = batches.Chunks.Single();
        var before = home.Meshes.Single();
        // Kept as a reference so that the later mesh can be compared by identity; equal contents
        // would not prove that the arrays were reused.
        var buffers = before.Buffers;
        Assert.NotNull(buffers);

        // A stretch taken away and one built: the cell bakes again, into the buffers its old batch let go.
        host.Scene.Destroy(host.Scene.Find("stretch 0")!);
        // The new stretch lands in the same cell, but it appears after the scene start and so is
        // not baked by the next rebuild.
        Box(host.Scene, "stretch 6", new Vector3(1, 0, 9));
        host.Step();
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        // Passes the settling time so that the new stretch is ready to be baked by the second
        // rebuild.
        for (var frame = 0; frame < StaticBatches.SettleFrames; frame++)
            batches.Check(budget: 64);
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        var after = home.Meshes.Single();
        // Six stretches, less the one destroyed, plus the one built, makes six again, so the old
        // buffers are large enough.
        Assert.Equal(6, after.ShapeCount);
        Assert.Same(buffers, after.Buffers);
        Assert.True(before.Positions.IsEmpty, "a released batch no longer reads its old buffers");
        // Nothing is left over in the pool because the one set of buffers is in use by the new
        // mesh.
        Assert.Equal(0, batches.PooledBuffers);

        // Clearing the scene keeps them for the next one's batches.
        batches.Clear();
        // Clear hands the buffers of the single mesh back to the pool instead of dropping them.
        Assert.Equal(1, batches.PooledBuffers);
    }

    [Fact]
    public void DestroyedMover_IsLetGoAtTheNextRebuild()
    {
        using var host = Host(s =>
        {
            Box(s, "ground", Vector3.Zero);
            Box(s, "coin", new Vector3(2, 0, 0));
        });
        var (batches, _, singles) = Bake(host.Scene);
        // The coin is handled in a separate method that is not inlined, so no local variable in
        // this one can keep it alive during the collection below.
        var coin = MoveAndDestroy(host, batches, singles);
        // This rebuild has to drop what the batches and the singles list still hold of the
        // destroyed coin; otherwise the weak reference stays alive.
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);

        // The second collection picks up objects that the first one only queued for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(coin.IsAlive, "a coin that spun and was picked up must not be kept by the batches for the rest of the scene");
        Assert.Equal(1, batches.BatchedShapes);
    }

    /// <summary>A baked shape moved by game code (a spinning coin), then destroyed; only a weak reference comes back.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MoveAndDestroy(HeadlessHost host, StaticBatches batches, List<ShapeView> singles)
    {
        var coin = host.Scene.Find("coin")!;
        // Moving the baked coin makes Check report a change, and the rebuild after it turns the
        // coin into a single shape. This puts it among the tracked movers before it is destroyed.
        coin.Transform.LocalPosition += new Vector3(0, 1, 0);
        Assert.True(batches.Check(budget: 64));
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        Assert.Contains(coin.GetComponent<ShapeView>()!, singles);
        // Weakly held, so the test itself does not prevent the collection it is checking for.
        var weak = new WeakReference(coin.GetComponent<ShapeView>());
        host.Scene.Destroy(coin);
        host.Step();
        return weak;
    }

    [Fact]
    public void NewShape_WaitsStillBeforeBaking_AndAMovingOneNeverBakes()
    {
        using var host = Host(s => Box(s, "ground", Vector3.Zero));
        var (batches, _, singles) = Bake(host.Scene);
        var marker = Box(host.Scene, "marker", new Vector3(3, 0, 0));
        var glow = Box(host.Scene, "glow", new Vector3(-3, 0, 0));
        // Both shapes are new and the scene has already started, so they are drawn singly for now
        // instead of being baked at once.
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        Assert.Contains(marker, singles);
        Assert.Contains(glow, singles);

        var due = false;
        // The glow moves before each check, so it never becomes still. The marker does not move,
        // and the loop ends as soon as Check reports that it has waited long enough, at the latest
        // after SettleFrames rounds.
        for (var frame = 0; frame < StaticBatches.SettleFrames && !due; frame++)
        {
            glow.Transform.LocalPosition += new Vector3(0, 0.1f, 0);
            due = batches.Check(budget: 64);
        }

        Assert.True(due, "a shape still for the settling time asks for a rebuild");
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        Assert.True(batches.IsBaked(marker));
        Assert.False(batches.IsBaked(glow));
        Assert.Contains(glow, singles);
    }

    [Fact]
    public void BakedShape_MovedByGameCode_IsDrawnSinglyAfterTheCheck()
    {
        using var host = Host(s =>
        {
            Box(s, "sign", Vector3.Zero);
            Box(s, "wall", new Vector3(2, 0, 0));
        });
        var (batches, _, singles) = Bake(host.Scene);
        var sign = host.Scene.Find("sign")!.GetComponent<ShapeView>()!;
        // A check on an unchanged scene must not ask for a rebuild, or the cells would be baked
        // again for nothing.
        Assert.False(batches.Check(budget: 64), "nothing moved");

        sign.Transform.LocalPosition = new Vector3(0, 5, 0);
        Assert.True(batches.Check(budget: 64));
        batches.Rebuild(Shapes(host.Scene), singles, sceneStart: false);
        Assert.False(batches.IsBaked(sign));
        // Just the moved sign leaves the batch. The wall shares its cell and stays baked, which is
        // the one shape counted below.
        Assert.Equal([sign], singles);
        Assert.Equal(1, batches.BatchedShapes);
    }

    /// <summary>
    /// The error is a share of the radius, so thickness matters as much as distance. At 0.034 a
    /// radius of 0.1 m shifts by 0.0034 m and a radius of 5 m by 0.17 m, fifty times as much. In
    /// band 1 the thin pole may therefore be coarse while the tower has to wait for band 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, false)]   // near: always full
    [InlineData(1, 0.1f, true)]    // a thin pole from 30 m on
    [InlineData(1, 5f, false)]     // a big tower stays round
    [InlineData(4, 5f, true)]      // ... until far enough
    public void Lods_CoarserOnlyWhereTheOutlineShiftStaysUnderHalfAPixel(int band, float radius, bool coarse)
    {
        var full = ShapeGeometry.Ramp();
        // A single triangle is enough, because the test looks at which object Pick returns and not
        // at its shape.
        var rough = new ShapeGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        var lods = new ShapeLods([FullGeometry[0], full, full, full]).AddCoarse(ShapeKind.Cylinder, rough, 0.034f);
        // The cylinder is one unit across, so the scale is the diameter, twice the radius.
        var s = new ShapeSnapshot(Matrix4x4.CreateScale(radius * 2, 3, radius * 2), ShapeKind.Cylinder, new Colour(1, 1, 1), false);
        Assert.Equal(coarse, ReferenceEquals(rough, lods.Pick(s, band)));
        // Projects the outline shift at the nearest distance of the band, where it looks largest.
        // Band 0 has no entry in BandStarts, hence the index of band - 1 and the divisor 1 in its
        // place.
        var pixels = radius * 0.034f * ShapeLods.ReferenceFocalPixels / (band == 0 ? 1f : ShapeLods.BandStarts[band - 1]);
        if (coarse)
            Assert.True(pixels <= ShapeLods.MaxErrorPixels, $"outline shift {pixels} px");
    }

    /// <summary>
    /// Bands are closed at their start: 30 m already belongs to band 1, and 59 m still does. At
    /// 1440 pixels the first band reaches to 60 m, so 50 m stays in band 0. Distances beyond the
    /// last start remain in band 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 720f, 0)]
    [InlineData(30f, 720f, 1)]
    [InlineData(59f, 720f, 1)]
    [InlineData(1000f, 720f, 4)]
    [InlineData(50f, 1440f, 0)]     // twice the pixels: bands start twice as far
    public void BandAt_ScalesWithTheView(float distance, float height, int band) =>
        Assert.Equal(band, ShapeLods.BandAt(distance, ShapeLods.BandScale(60f, height)));

    /// <summary>
    /// The detail equals the band until the model runs out of levels: the smaller of band and
    /// levels - 1. Band 4 with 3 levels gives 2, with 2 levels 1, and a model with one level gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 3, 1)]     // from 30 m: the coarser body
    [InlineData(2, 3, 2)]     // from 60 m: the far one
    [InlineData(4, 3, 2)]     // never past the coarsest a model has
    [InlineData(4, 2, 1)]
    [InlineData(3, 1, 0)]     // a model of one detail is always drawn at it
    public void ModelDetail_GrowsCoarserWithTheBand_UpToTheModelsLast(int band, int levels, int detail) =>
        Assert.Equal(detail, ShapeLods.ModelDetail(band, levels));

    [Fact]
    public void OneBandCylinder_KeepsTheOutlineAndCapsWithOneQuadPerSide()
    {
        // A cylinder as a generator makes it: 8 corners round, 4 rings up the side, fan caps.
        const int slices = 8, stacks = 4;
        var pos = new List<float>();
        var nrm = new List<float>();
        // Appends one corner to both lists together, so that a position and its normal keep the
        // same index.
        void Add(Vector3 p, Vector3 n)
        {
            pos.AddRange([p.X, p.Y, p.Z]);
            nrm.AddRange([n.X, n.Y, n.Z]);
        }

        // Gives a point on a circle of radius 0.5. For i = slices the angle is a full turn, which
        // meets the first point again except for float rounding, so matching corners needs a
        // tolerance.
        Vector3 Round(int i, float y) => new(0.5f * MathF.Cos(i * MathF.Tau / slices), y, 0.5f * MathF.Sin(i * MathF.Tau / slices));
        for (var i = 0; i < slices; i++)
        {
            for (var k = 0; k < stacks; k++)
            {
                // The height of 1 is cut into four rings; ring 0 runs from -0.5 to -0.25 and ring
                // 3 from 0.25 to 0.5.
                float y0 = -0.5f + k / (float)stacks, y1 = y0 + 1f / stacks;
                Vector3 a = Round(i, y0), b = Round(i + 1, y0), c = Round(i + 1, y1), d = Round(i, y1);
                // Clearing Y leaves the horizontal direction away from the axis, which is the
                // outward normal of the side.
                Vector3 na = Vector3.Normalize(a with { Y = 0 }), nb = Vector3.Normalize(b with { Y = 0 });
                Add(a, na); Add(c, nb); Add(b, nb);
                Add(a, na); Add(d, na); Add(c, nb);
            }

            // The top and bottom fans take the rim corners in opposite order, so that both caps
            // wind counter-clockwise seen from outside.
            Add(new Vector3(0, 0.5f, 0), Vector3.UnitY); Add(Round(i + 1, 0.5f), Vector3.UnitY); Add(Round(i, 0.5f), Vector3.UnitY);
            Add(new Vector3(0, -0.5f, 0), -Vector3.UnitY); Add(Round(i, -0.5f), -Vector3.UnitY); Add(Round(i + 1, -0.5f), -Vector3.UnitY);
        }

        // The index span is empty, so each run of three corners forms a triangle. The input has 8
        // × (4 × 2 + 2) = 80 triangles, or 240 corners.
        var generated = ShapeGeometry.FromMesh(pos.ToArray(), nrm.ToArray(), ReadOnlySpan<ushort>.Empty, Matrix4x4.Identity);
        var band = ShapeGeometry.OneBandCylinder(generated);

        // One quad per side gives 8 × 2 = 16 triangles and the two caps of 8 give another 16, so
        // 32 remain of the 80.
        Assert.Equal(slices * 2 + slices * 2, band.Indices.Length / 3);
        for (var t = 0; t < band.Indices.Length; t += 3)
        {
            var (a, b, c) = (band.Positions[band.Indices[t]], band.Positions[band.Indices[t + 1]], band.Positions[band.Indices[t + 2]]);
            // The sum of the three corner normals stands for the outward direction of the whole
            // triangle, since the corners of a side face have different normals.
            var outward = band.Normals[band.Indices[t]] + band.Normals[band.Indices[t + 1]] + band.Normals[band.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, $"triangle {t / 3} winds inwards");
        }

        // Every corner is one the generator made: the outline is unchanged.
        Assert.All(band.Positions, p => Assert.Contains(generated.Positions, q => Vector3.Distance(p, q) < 1e-5f));
    }
}
