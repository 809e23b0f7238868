/*
 * Opens a SceneLink in a two-scene headless game and checks by name which scene is current one
 * step later.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Frontend;

namespace GateRally.Game.Tests.Frontend;

public class SceneLinkTests
{
    [Theory]
    [InlineData("Second", "Second")]
    [InlineData("Nowhere", "First")]   // not in the list: logged, the scene stays
    public void Open_LoadsTheNamedScene_OrStays(string target, string expected)
    {
        // The first scene's recipe fills this in while the host starts, so it can be used only
        // after Start.
        SceneLink? link = null;
        var scenes = new SceneList()
            .Add(0, "First", new DelegateRecipe(s => link = s.CreateObject("Link").AddComponent(new SceneLink { SceneName = target })))
            .Add(1, "Second", new DelegateRecipe(_ => { }));
        using var host = new HeadlessHost(scenes).Start(0);
        link!.Open();
        host.Step();
        Assert.Equal(expected, host.Scene.Name);
    }
}
