/*
 * Pins the order in which components are created, started and ticked when a scene loads, when
 * objects are activated, and when the scene changes in the middle of a step. Recorders write
 * entries such as "a:Created" to a shared log, and hooks such as WhenCreated alter the scene from
 * inside a step. Hosts.One runs the load's creation steps and then its start steps. Later,
 * activating an object creates it at once but leaves its start to the next Step, which is why some
 * tests read the log both before and after stepping.
 */
namespace GateRally.Engine.Tests.Core;

public sealed class CreationOrderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    private readonly List<string> log = new();

    [Fact]
    public void SceneLoad_CreatesDepthFirstInCreationOrder_ThenStartsAllBeforeFirstTick()
    {
        using var host = Hosts.One(scene =>
        {
            var a = scene.CreateObject("a");
            a.Record(log);
            var b = scene.CreateObject("b");
            b.Record(log, "b1");
            b.Record(log, "b2");
            // Created after b, but a child of a: depth first puts it before b.
            var a1 = a.CreateChild("a1");
            a1.Record(log);
            a1.CreateChild("a11").Record(log);
        });
        host.Step();

        Assert.Equal(
            ["a:Created", "a1:Created", "a11:Created", "b1:Created", "b2:Created"],
            log.Only("Created"));
        // Comparing the last entry of one phase with the first of the next shows that whole phases
        // do not overlap, not merely that each object's own steps are in order. The "Tick" ending
        // matches FixedTick, Tick and LateTick alike.
        var lastCreated = log.FindLastIndex(e => e.EndsWith(":Created"));
        var firstStarted = log.FindIndex(e => e.EndsWith(":Started"));
        var firstTick = log.FindIndex(e => e.EndsWith("Tick"));
        Assert.True(lastCreated < firstStarted, "start steps run after every creation step of the load");
        Assert.Equal(5, log.Only("Started").Count);
        Assert.True(log.FindLastIndex(e => e.EndsWith(":Started")) < firstTick, "every start step runs before the first per-frame step");
    }

    [Fact]
    public void CreationStep_SeesTheWholeGraph_BuiltAfterIt()
    {
        SceneObject? seen = null;
        using var host = Hosts.One(scene =>
        {
            // "last" does not exist yet when this hook is attached. The lookup succeeds because
            // creation steps wait until the whole build callback has returned.
            scene.CreateObject("first").Record(log).WhenCreated = r => seen = r.Find("last");
            scene.CreateObject("last");
        });

        Assert.NotNull(seen);
    }

    [Fact]
    public void ObjectActivatedInAnotherCreationStep_IsCreatedRightThen_AndNotAgain()
    {
        using var host = Hosts.One(scene =>
        {
            scene.CreateObject("level").Record(log);
            var camera = scene.CreateObject("camera").Record(log);
            // Activation creates the vehicle and its wheel inside the camera's creation step,
            // hence before hud. The load still has the vehicle ahead of it, now active, and must
            // not create it a second time.
            camera.WhenCreated = r => r.Scene.Roots.Single(o => o.Name == "vehicle").SetActive(true);
            var vehicle = scene.CreateObject("vehicle");
            vehicle.Record(log);
            vehicle.CreateChild("wheel").Record(log);
            vehicle.SetActive(false);
            scene.CreateObject("hud").Record(log);
        });
        host.Step(3);

        Assert.Equal(
            ["level:Created", "camera:Created", "vehicle:Created", "wheel:Created", "hud:Created"],
            log.Only("Created"));
        // Five distinct entries and five in total together mean that each component started
        // exactly once.
        Assert.Equal(5, log.Only("Started").Distinct().Count());
        Assert.Equal(5, log.Only("Started").Count);
    }

    [Fact]
    public void ObjectInactiveAtLoad_IsCreatedOnActivation_AndStartedBeforeItsFirstTick()
    {
        SceneObject dormant = null!;
        using var host = Hosts.One(scene =>
        {
            dormant = scene.CreateObject("dormant");
            dormant.Record(log);
            dormant.SetActive(false);
        });
        host.Step(5);
        Assert.Empty(log);

        // Creation happens inside this call, with no step of the host. The start step comes with
        // the next Step, ahead of the first FixedTick.
        dormant.SetActive(true);
        Assert.Equal(["dormant:Created"], log);

        host.Step();
        Assert.Equal(["dormant:Created", "dormant:Started", "dormant:FixedTick", "dormant:Tick", "dormant:LateTick"], log);

        // Switching off and on again must repeat neither step, as both belong to the component's
        // whole life and not to each activation.
        dormant.SetActive(false);
        dormant.SetActive(true);
        host.Step();
        Assert.Single(log.Only("Created"));
        Assert.Single(log.Only("Started"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ParentActivation_CreatesChildren_OnlyWhereTheChildIsActiveItself(bool childActive, bool expectCreated)
    {
        SceneObject parent = null!;
        using var host = Hosts.One(scene =>
        {
            parent = scene.CreateObject("parent");
            var child = parent.CreateChild("child");
            child.Record(log);
            // The child's own flag is set apart from its parent's. Activating the parent later
            // leaves that flag alone, so a child switched off itself stays uncreated.
            child.SetActive(childActive);
            parent.SetActive(false);
        });
        Assert.Empty(log);

        parent.SetActive(true);

        Assert.Equal(expectCreated, log.Contains("child:Created"));
    }

    [Fact]
    public void ChildActivatedInsideParentActivation_IsCreatedNested_BeforeTheParentsLaterComponents()
    {
        SceneObject parent = null!;
        using var host = Hosts.One(scene =>
        {
            parent = scene.CreateObject("parent");
            // The child is activated while its parent is still partway through its own components.
            // Child and grandchild are created within this call, so both come before p2.
            parent.Record(log, "p1").WhenCreated = r => r.SceneObject.FindChild("child")!.SetActive(true);
            parent.Record(log, "p2");
            var child = parent.CreateChild("child");
            child.Record(log);
            child.CreateChild("grandchild").Record(log);
            child.SetActive(false);
            parent.SetActive(false);
        });

        parent.SetActive(true);

        Assert.Equal(["p1:Created", "child:Created", "grandchild:Created", "p2:Created"], log);
    }

    [Fact]
    public void ObjectDeactivatedByItsOwnCreationStep_LeavesLaterComponentsUncreated()
    {
        SceneObject box = null!;
        using var host = Hosts.One(scene =>
        {
            box = scene.CreateObject("box");
            box.Record(log, "first").WhenCreated = r =>
            {
                // Only the first run switches the box off. If reactivation wrongly ran this step
                // again, the box would stay active and the log would show a second entry.
                if (r.Counter++ == 0)
                    r.SceneObject.SetActive(false);
            };
            box.Record(log, "second");
            box.CreateChild("inner").Record(log);
        });
        Assert.Equal(["first:Created"], log);

        // Creation resumes with what was left: the second component and the inner child, without
        // repeating the first.
        box.SetActive(true);
        Assert.Equal(["first:Created", "second:Created", "inner:Created"], log);
    }

    [Fact]
    public void RootReparentedDuringCreation_DoesNotSkipLaterRoots()
    {
        using var host = Hosts.One(scene =>
        {
            var camera = scene.CreateObject("camera");
            camera.Record(log);
            // The vehicle takes the camera under itself, so the root list shrinks while it is being walked.
            scene.CreateObject("vehicle").Record(log).WhenCreated = r => camera.SetParent(r.SceneObject);
            scene.CreateObject("level").Record(log);
            scene.CreateObject("hud").Record(log);
        });

        // When the camera leaves, level slides from index 2 to 1. A walk by index, having just
        // handled the vehicle at 1, would go on to 2 and miss it.
        Assert.Equal(["camera:Created", "vehicle:Created", "level:Created", "hud:Created"], log.Only("Created"));
    }

    [Fact]
    public void ChildMovedDuringCreationUnderAnObjectAlreadyWalked_IsStillCreated()
    {
        using var host = Hosts.One(scene =>
        {
            var garage = scene.CreateObject("garage");
            garage.Record(log);
            var vehicle = scene.CreateObject("vehicle");
            // The garage has already been walked, and the wheel leaves the vehicle before the
            // vehicle's children are reached. One plain pass would find it in neither place.
            vehicle.Record(log).WhenCreated = r => r.SceneObject.FindChild("wheel")!.SetParent(garage);
            vehicle.CreateChild("wheel").Record(log);
        });

        Assert.Equal(["garage:Created", "vehicle:Created", "wheel:Created"], log.Only("Created"));
        Assert.Equal(3, log.Only("Started").Count);
    }

    [Fact]
    public void ComponentAddedDuringCreation_IsCreatedOnce_AndOnlyWhereActive()
    {
        SceneObject later = null!;
        using var host = Hosts.One(scene =>
        {
            later = scene.CreateObject("later");
            later.SetActive(false);
            // One hook adds a component to its own active object and another to an inactive one.
            // Only the first is created now; the second waits for its object's activation below.
            scene.CreateObject("maker").Record(log).WhenCreated = r =>
            {
                r.SceneObject.Record(log, "added");
                later.Record(log, "addedInactive");
            };
        });
        host.Step();
        Assert.Equal(["maker:Created", "added:Created"], log.Only("Created"));

        later.SetActive(true);
        host.Step();
        Assert.Equal(["maker:Created", "added:Created", "addedInactive:Created"], log.Only("Created"));
        Assert.Equal(3, log.Only("Started").Count);
    }

    [Fact]
    public void ComponentAddedDuringTick_StartsNextFrame_BeforeItsFirstTick()
    {
        using var host = Hosts.One(scene =>
            scene.CreateObject("spawner").Record(log).WhenTick = r =>
            {
                // The counter limits this to the first Tick, so the two frames spawn one object
                // and not two.
                if (r.Counter++ == 0)
                    r.Scene.CreateObject("spawned").Record(log);
            });
        host.Step(2);

        var spawned = log.Where(e => e.StartsWith("spawned:")).ToList();
        // One of each per-frame step over two frames shows that the object took none of them in
        // the frame that spawned it.
        Assert.Equal(["spawned:Created", "spawned:Started", "spawned:FixedTick", "spawned:Tick", "spawned:LateTick"], spawned);
    }

    [Fact]
    public void DisabledComponent_IsCreatedAtLoad_ButStartsOnlyWhenEnabled()
    {
        Recorder r = null!;
        using var host = Hosts.One(scene =>
        {
            r = scene.CreateObject("off").Record(log);
            // Disabling a component differs from deactivating its object: the creation step still
            // runs at load, and only the start and per-frame steps wait.
            r.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(["off:Created"], log);

        r.Enabled = true;
        host.Step();
        Assert.Equal(["off:Created", "off:Started", "off:FixedTick", "off:Tick", "off:LateTick"], log);
    }
}
