using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.World.Bodywork;

namespace GateRally.Game.Tests.World;

/// <summary>The fleet's modelled bodies and wheels: sound meshes, each type its own shape, glass and lamps apart.</summary>
public class BodyworkTests
{
    /// <summary>Triangles one vehicle body may have, every part included (wheels are separate).</summary>
    private const int BodyBudget = 3000;

    private const int WheelBudget = 400;

    private static readonly Colour Red = new(222, 72, 52);

    public static TheoryData<int, int> BodiesAndDetails()
    {
        var data = new TheoryData<int, int>();
        for (var i = 0; i < VehicleFleet.Count; i++)
            for (var d = 0; d < 3; d++)
                data.Add(i, d);
        return data;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TrafficCar_IsAModelledBodyOnFourWheels_AroundTheSameSolidBox(int index)
    {
        SceneObject? car = null;
        using var host = new HeadlessHost(new SceneList().Add(0, "Traffic", s =>
            car = LevelBuilder.TrafficCar(s.CreateObject("Road"), "Car", new Vector3(10f, 0f, 20f), 0f, index))).Start(0);

        Assert.NotNull(car);
        var views = new List<ShapeView>();
        car.GetComponentsInChildren(views);
        // The body and four wheels; nothing boxy is left over.
        Assert.Equal(5, views.Count);
        Assert.All(views, v => Assert.NotNull(v.Model));
        var body = car.GetComponent<ShapeView>()!;
        var model = Assert.IsType<CarBody>(body.Model);
        var mesh = model.Build(body.Colour, 0);
        var box = car.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1.9f, 1.5f, 4.3f), box.Size);
        // The drawn body stays within the solid box's footprint, give or take its mirrors and bumpers.
        Assert.InRange(mesh.Max.Z - mesh.Min.Z, box.Size.Z - 0.1f, box.Size.Z + 0.3f);
        Assert.InRange(mesh.Max.X - mesh.Min.X, box.Size.X - 0.2f, box.Size.X + 0.5f);

        var wheels = car.Children.Where(c => c.GetComponent<ShapeView>()?.Model is WheelModel).ToList();
        Assert.Equal(4, wheels.Count);
        foreach (var w in wheels)
        {
            var radius = ((WheelModel)w.GetComponent<ShapeView>()!.Model!).Radius;
            var at = w.Transform.Position - car.Transform.Position;
            Assert.Equal(radius, at.Y, 3);                       // standing on the road
            Assert.InRange(MathF.Abs(at.X), 0.5f, box.Size.X * 0.5f); // under the body, one each side
            Assert.InRange(MathF.Abs(at.Z), 1f, box.Size.Z * 0.5f);
            // The wheel's axle (the model's local Y) runs across the car.
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, w.Transform.Rotation).X) > 0.99f);
        }
    }

    [Theory]
    [MemberData(nameof(BodiesAndDetails))]
    public void Body_IsAClosedSoundMesh_WithinItsBudget(int index, int detail)
    {
        var mesh = VehicleFleet.Body(index).Build(Red, detail);
        AssertSound(mesh, BodyBudget);
        // Roughly the car's footprint: the body keeps to the chassis it is drawn over.
        var t = VehicleFleet.Tunings[index];
        Assert.InRange(mesh.Max.Z - mesh.Min.Z, t.Length, t.Length + 0.3f);
        Assert.InRange(mesh.Max.X - mesh.Min.X, t.Width - 0.1f, t.Width + 0.5f);
    }

    [Fact]
    public void EachFartherDetail_HasClearlyFewerTriangles()
    {
        foreach (var body in Enumerable.Range(0, VehicleFleet.Count).Select(VehicleFleet.Body))
        {
            Assert.Equal(3, body.DetailLevels);
            for (var d = 1; d < body.DetailLevels; d++)
                Assert.True(body.Build(Red, d).TriangleCount < body.Build(Red, d - 1).TriangleCount * 0.75,
                    $"{body.Name}: detail {d} ({body.Build(Red, d).TriangleCount}) is clearly cheaper than {d - 1} ({body.Build(Red, d - 1).TriangleCount})");
        }

        var wheel = new WheelModel(0.34f);
        Assert.Equal(3, wheel.DetailLevels);
        Assert.True(wheel.Build(Red, 1).TriangleCount < wheel.Build(Red, 0).TriangleCount);
        Assert.True(wheel.Build(Red, 2).TriangleCount < wheel.Build(Red, 1).TriangleCount * 0.5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void CoarserBodies_KeepTheNearOnesOutline(int detail)
    {
        // Seen from 60 m (the far form's band), 5 cm is half a pixel: the far bodies stay within it of the near box.
        foreach (var body in Enumerable.Range(0, VehicleFleet.Count).Select(VehicleFleet.Body))
        {
            var near = body.Build(Red, 0);
            var far = body.Build(Red, detail);
            Assert.True(Vector3.Distance(near.Min, far.Min) < 0.05f && Vector3.Distance(near.Max, far.Max) < 0.05f,
                $"{body.Name} at detail {detail}: bounds {far.Min}..{far.Max}, near {near.Min}..{near.Max}");
        }
    }

    [Theory]
    [InlineData(0.34f, 0)]
    [InlineData(0.38f, 0)]
    [InlineData(0.34f, 1)]
    [InlineData(0.38f, 2)]
    public void Wheel_IsAClosedSoundMesh_WithATyreAndARim(float radius, int detail)
    {
        var mesh = new WheelModel(radius).Build(Red, detail);
        AssertSound(mesh, WheelBudget);
        Assert.Equal(radius, mesh.Max.X, 3);
        // A dark tyre round the outside, a bright rim inside it.
        var tread = Enumerable.Range(0, mesh.VertexCount).Where(i => new Vector2(mesh.Positions[i].X, mesh.Positions[i].Z).Length() > radius * 0.95f);
        Assert.All(tread, i => Assert.True(mesh.Colours[i].R < 60, "the tread is rubber"));
        Assert.Contains(mesh.Colours, c => c.R > 150);
    }

    [Theory]
    [MemberData(nameof(BodiesAndDetails))]
    public void Body_HasGlassAndLamps_AsTheirOwnMaterials(int index, int detail)
    {
        var mesh = VehicleFleet.Body(index).Build(Red, detail);
        var paint = mesh.Colours.Where(c => c.A == ModelMesh.Paint && c.R == Red.R && c.G == Red.G).ToList();
        var glass = mesh.Colours.Where(c => c.A == ModelMesh.Glass).ToList();
        Assert.NotEmpty(paint);
        Assert.NotEmpty(glass);
        Assert.All(glass, c => Assert.True(c.R + c.G + c.B < Red.R + Red.G + Red.B, "glass is darker than the paint"));

        // Head lamps glow at the nose, tail lamps' red lenses sit at the tail.
        var half = VehicleFleet.Tunings[index].Length * 0.5f;
        Assert.Contains(Enumerable.Range(0, mesh.VertexCount), i => mesh.Colours[i].A == ModelMesh.Glow && mesh.Positions[i].Z > half);
        Assert.Contains(Enumerable.Range(0, mesh.VertexCount), i => mesh.Colours[i].A == ModelMesh.Glass && mesh.Colours[i].R > 100 && mesh.Positions[i].Z < -half);
    }

    [Fact]
    public void Silhouettes_DifferBetweenEveryPairOfTypes()
    {
        var profiles = Enumerable.Range(0, VehicleFleet.Count).Select(i => SideProfile(VehicleFleet.Body(i).Build(Red, 0))).ToArray();
        for (var a = 0; a < profiles.Length; a++)
            for (var b = a + 1; b < profiles.Length; b++)
            {
                var most = profiles[a].Zip(profiles[b], (x, y) => MathF.Abs(x - y)).Max();
                Assert.True(most > 0.12f, $"{VehicleFleet.Names[a]} and {VehicleFleet.Names[b]} differ by at most {most:0.00} m seen from the side");
            }

        // The named traits: the van is the tallest, the sports car the lowest, the pickup's bed sits well below its cab.
        var roofs = profiles.Select(p => p.Max()).ToArray();
        Assert.Equal(4, Array.IndexOf(roofs, roofs.Max()));
        Assert.Equal(3, Array.IndexOf(roofs, roofs.Min()));
        Assert.True(profiles[2][1] < roofs[2] - 0.5f, "the pickup's bed is open below its cab roof");
        // A hatchback's roof runs on nearly to its tail; a sedan's drops to a boot.
        Assert.True(profiles[0][1] - profiles[1][1] > 0.25f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void FleetVehicle_DrawsItsModels_AndKeepsItsPhysicsBox(int index)
    {
        using var world = WorldFixture.Create(s =>
        {
            var car = VehicleFleet.BuildOne(s, index);
            var display = VehicleFleet.BuildDisplay(s, index);
            var t = VehicleFleet.Tunings[index];
            foreach (var o in new[] { car, display })
            {
                Assert.Equal(VehicleFleet.Body(index).Name, Assert.IsType<CarBody>(o.GetComponent<ShapeView>()!.Model).Name);
                Assert.All(new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }, w =>
                    Assert.Equal(t.WheelRadius, Assert.IsType<WheelModel>(o.FindChild(w)!.FindChild("Tyre")!.GetComponent<ShapeView>()!.Model).Radius));
                // The old box cabin is not drawn over the modelled one.
                Assert.False(o.FindChild("Cabin") is { ActiveSelf: true } cabin && cabin.GetComponent<ShapeView>() is not null);
            }

            // The collider is still the package's chassis box.
            var box = car.GetComponent<BoxCollider>()!;
            Assert.Equal(new Vector3(t.Width, t.BodyHeight, t.Length), box.Size);
        });
    }

    /// <summary>Highest point of the mesh in each tenth of its length, tail first, metres.</summary>
    private static float[] SideProfile(ModelMesh m)
    {
        var top = Enumerable.Repeat(0f, 10).ToArray();
        var length = m.Max.Z - m.Min.Z;
        foreach (var p in m.Positions)
        {
            var bin = Math.Clamp((int)((p.Z - m.Min.Z) / length * 10f), 0, 9);
            top[bin] = MathF.Max(top[bin], p.Y);
        }

        return top;
    }

    /// <summary>No NaN, unit normals, no triangle without area, closed (every edge met by its reverse), within budget.</summary>
    private static void AssertSound(ModelMesh m, int budget)
    {
        Assert.InRange(m.TriangleCount, 1, budget);
        Assert.True(m.VertexCount <= ushort.MaxValue);
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"vertex {i} is {p}");
            Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
        }

        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            Assert.All(new[] { m.Indices[t], m.Indices[t + 1], m.Indices[t + 2] }, k => Assert.InRange(k, 0, m.VertexCount - 1));
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"triangle {t / 3} has no area");
            // Each triangle's normals lean the way it faces: none is wound inside out.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0f, $"triangle {t / 3} faces against its normals");
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
                edges[(u, v)] = edges.GetValueOrDefault((u, v)) + 1;
        }

        foreach (var ((u, v), n) in edges)
            Assert.True(edges.GetValueOrDefault((v, u)) == n, $"edge {u}→{v} is open");
    }
}
