using GateRally.Engine.Hosting;
using GateRally.Game.Scenes;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;

namespace GateRally.Game.Tests.Options;

/// <summary>The course map's north-up choice: on the Display tab, saved in the options file, read back at the next start.</summary>
public sealed class NorthUpMapOptionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ByDefault_TheMapTurnsWithTheCar()
    {
        Assert.False(new PlayerOptions().NorthUpMap);
        Assert.False(OptionsFile.Parse("""{ "version": 1, "display": { "ghostCar": false } }""").NorthUpMap, "a file from before the choice turns the map");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavedChoice_IsReadBack(bool northUp)
    {
        using var log = new Engine.GameLog();
        Assert.True(OptionsFile.Save(folder, new PlayerOptions { NorthUpMap = northUp }, log));

        Assert.Equal(northUp, OptionsFile.Load(folder, log).NorthUpMap);
        Assert.Contains($"\"northUpMap\": {(northUp ? "true" : "false")}", File.ReadAllText(Path.Combine(folder, OptionsFile.FileName)));
    }

    [Fact]
    public void DisplayTabToggle_SavesTheChoice_AndTheNextStartReadsIt()
    {
        using (var host = new HeadlessHost(GameSceneList.Create()))
        {
            OptionsStore.Open(host.Runtime, folder, host.Log);
            host.Start(GameScenes.MainMenu);
            host.Step();
            var screen = host.Scene.FindFirst<OptionsScreen>()!;
            screen.Open();
            screen.ShowTab(3);

            host.Press(screen.Root!.FindPath("Panel/DisplayPage/NorthUpMap/Value")!);

            Assert.True(OptionsStore.Of(host.Runtime).Options.NorthUpMap);
            Assert.Equal("On", screen.Root!.FindPath("Panel/DisplayPage/NorthUpMap/Value/Label")!.GetComponent<Text>()!.Value);
        }

        using var next = new HeadlessHost(GameSceneList.Create());
        Assert.True(OptionsStore.Open(next.Runtime, folder, next.Log).Options.NorthUpMap);
    }
}
