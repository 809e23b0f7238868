/*
 * Checks which look-ups see inactive objects, using one small tree built in the constructor.
 * Scene-wide searches skip an object if it or an ancestor is inactive, while look-ups from a
 * parent reach children in either state. xUnit builds a new instance per test, so a test may
 * activate objects without affecting the next.
 */
namespace GateRally.Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    private readonly Hosting.HeadlessHost host;
    private SceneObject root = null!;

    // root ─ kid
    //      ─ sleeper (inactive) ─ sleeperKid
    // off (inactive) ─ offKid
    public LookupTests()
    {
        host = Hosts.One(scene =>
        {
            root = scene.CreateObject("root");
            Tagged(root.CreateChild("kid"), "Player");
            var sleeper = root.CreateChild("sleeper");
            // One Marker sits on an object that is itself inactive, the other on offKid, which is
            // inactive only through its parent, so both cases are covered.
            Tagged(sleeper, "Sleeper").AddComponent<Marker>();
            Tagged(sleeper.CreateChild("sleeperKid"), "SleeperKid");
            sleeper.SetActive(false);
            var off = Tagged(scene.CreateObject("off"), "Off");
            Tagged(off.CreateChild("offKid"), "OffKid").AddComponent<Marker>();
            off.SetActive(false);
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the object so that tagging can be chained with adding a component.
    /// </summary>
    private static SceneObject Tagged(SceneObject o, string tag)
    {
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// The two Kid rows were never deactivated themselves; they are missed because of their
    /// parents. The root row relies on "Untagged" being the tag of an object that was given none.
    /// </summary>
    [Theory]
    [InlineData("root", "Untagged", true)]
    [InlineData("kid", "Player", true)]
    [InlineData("sleeper", "Sleeper", false)]
    [InlineData("sleeperKid", "SleeperKid", false)]
    [InlineData("off", "Off", false)]
    [InlineData("offKid", "OffKid", false)]
    public void SceneLookUps_FindOnlyObjectsActiveInTheHierarchy(string name, string tag, bool found)
    {
        Assert.True(found == (host.Scene.Find(name) is not null), $"Find('{name}') finds active objects only");
        Assert.True(found == (host.Scene.FindWithTag(tag) is not null), $"FindWithTag('{tag}') finds active objects only");
    }

    [Fact]
    public void FindFirst_SkipsComponentsOnInactiveObjects_UntilTheyAreActivated()
    {
        Assert.Null(host.Scene.FindFirst<Marker>());

        // Enough on its own, since root is active; the Marker under "off" stays hidden and cannot
        // be the one returned.
        root.FindChild("sleeper")!.SetActive(true);

        Assert.Same(root.FindChild("sleeper")!.GetComponent<Marker>(), host.Scene.FindFirst<Marker>());
    }

    [Fact]
    public void DirectChildLookUps_FindChildrenWhetherActiveOrNot()
    {
        Assert.Equal("sleeper", root.FindChild("sleeper")?.Name);
        Assert.Equal("sleeper", root.GetChild(1).Name);
        Assert.Equal("sleeperKid", root.FindPath("sleeper/sleeperKid")?.Name);
        // FindChild looks one level down, whereas FindPath descends a level per slash. Root has
        // two direct children, so index 2 is out of range.
        Assert.Null(root.FindChild("sleeperKid"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(2));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void GetComponentInChildren_SeesInactiveObjects_OnlyWhenAsked(bool includeInactive, bool found)
    {
        Assert.Equal(found, root.GetComponentInChildren<Marker>(includeInactive) is not null);
        // Taken from Roots, because Scene.Find would not return an inactive object.
        var off = host.Scene.Roots.Single(o => o.Name == "off");
        Assert.Equal(found, off.GetComponentInChildren<Marker>(includeInactive) is not null);
    }

    [Fact]
    public void Find_AfterReactivatingAnAncestor_FindsTheDescendantAgain()
    {
        var off = host.Scene.Roots.Single(o => o.Name == "off");
        off.SetActive(true);
        Assert.NotNull(host.Scene.Find("offKid"));

        // The child's own active flag is not touched in either direction, so it appears and
        // disappears with its parent.
        off.SetActive(false);
        Assert.Null(host.Scene.Find("offKid"));
    }
}
